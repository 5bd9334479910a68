using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;

namespace Brivolt.Game.Services;

/// <summary>The message of a toast: shown by <see cref="ShowContent"/>, which also ends the toast 3 seconds later.</summary>
public sealed class ToastText : Component
{
    /// <summary>How long a toast stays, in real seconds.</summary>
    public const float Lifetime = 3f;

    public string content = "";

    /// <summary>The label that displays the message; may be absent.</summary>
    public TextLabel? textContent;

    /// <summary>
    /// Puts <see cref="content"/> on the label and destroys the toast 3 seconds later. The wait is in real time:
    /// toasts are shown over paused dialogs (game over), where game time stands still and a toast on game time
    /// would never go, blocking every later one.
    /// </summary>
    public void ShowContent()
    {
        if (textContent is not null)
            textContent.Text = content;
        StartRoutine(EndAfterLifetime());
    }

    private IEnumerator<Wait> EndAfterLifetime()
    {
        yield return Wait.RealSeconds(Lifetime);
        Engine.Destroy(Object);
    }
}
