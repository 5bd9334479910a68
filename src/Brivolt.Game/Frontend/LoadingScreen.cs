using System.Globalization;
using Brivolt.Game.Play;
using Brivolt.Game.UI;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Tweening;

namespace Brivolt.Game.Frontend;

/// <summary>
/// Changes scenes: shows the loading panel, waits, loads the target scene and reports the progress. It also
/// uncovers each scene with the mask transition at its first frame, and offers a mask transition around a refresh
/// of the level display and an overlay fade that ends in a load. Each scene has its own loading screen; its
/// routines end with the scene.
/// <para>
/// A load that fails (a broken or missing scene file) leaves the player where the load started: the loading
/// panel goes, the time scale and label are as they were before the load, a toast says so (<see cref="LoadFailedText"/>),
/// and the reason is in the log, so the scene stays usable and the player can try again or go elsewhere.
/// </para>
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string MaskFolder = "FadeScene/Masks";

    /// <summary>What the player is told when a scene could not be opened.</summary>
    public const string LoadFailedText = "Sorry, that could not be opened. Please try again.";

    /// <summary>The kept loading screen; claimed and read only through <see cref="Singletons"/>.</summary>
    public static LoadingScreen? instance;

    public bool isLoading;
    public SceneObject? loadingPanel;
    public SceneObject? fadePanel;
    public Image? barProcess;
    public float timeFade = 0.5f;
    public TextLabel? percent;
    public bool canShowPercent;
    public List<Texture> listTextTures = [];

    private ScreenTransitionImageEffect _effect = null!;
    private float _scaleBeforeLoad = 1f;
    private int _shownPercent = -1;
    private string _percentBeforeLoad = "";

    protected override void OnCreated()
    {
        Clock.TargetFrameRate = 60;
        if (!Play.Singletons.Claim(this))
            Engine.Destroy(Object);
        if (fadePanel is null)
            fadePanel = Camera.Main(Engine)?.Object ?? Object;
        _effect = fadePanel.GetComponent<ScreenTransitionImageEffect>()
            ?? (ScreenTransitionImageEffect)fadePanel.AddComponent(new ScreenTransitionImageEffect());
        if (listTextTures.Count == 0)
            listTextTures.AddRange(Engine.Resources.LoadAll<Texture>(MaskFolder));
        PickMask();
    }

    protected override void OnFirstFrame() => FadeOut();

    /// <summary>The scene-entry reveal: the scene stands still behind the mask while it is uncovered.</summary>
    public void FadeOut()
    {
        Clock.TimeScale = 0f;
        StartRoutine(ActiveTimeScale());
        _effect.Enabled = true;
        FadeMask(1f, 0f, timeFade);
        StartRoutine(DisableFadePanel());
    }

    /// <summary>Mask transition in, refresh of the level display, mask transition out.</summary>
    public void FadeLevel()
    {
        PickMask();
        _effect.Enabled = true;
        FadeMask(0f, 1f, timeFade * 1.5f).OnComplete(FadeOutLv);
    }

    private void FadeOutLv()
    {
        Singletons.Level?.UpdateInfor();
        FadeMask(1f, 0f, timeFade * 1.5f).OnComplete(() => _effect.Enabled = false);
    }

    /// <summary>Fades the overlay panel to opaque, then shows the loading panel and loads <paramref name="level"/> at once.</summary>
    public void FadeIn(string level)
    {
        NoteStateBeforeLoad();
        Clock.TimeScale = 0f;
        var panel = fadePanel!;
        panel.SetActive(true);
        if (panel.Rect is { } rect)
        {
            rect.Alpha = 0f;
            Engine.Tweens.Value(panel, 0f, 1f, timeFade, v => rect.Alpha = v).Ease(EaseCurve.Linear).RealTime();
        }
        StartRoutine(ActiveLoading(level));
    }

    /// <summary>Shows the loading panel, empties the bar and loads <paramref name="level"/> at once.</summary>
    public void OpenLevel(string level)
    {
        NoteStateBeforeLoad();
        StartRoutine(OpenScene(level));
    }

    /// <summary>Shows the loading panel and loads <paramref name="level"/> after <paramref name="delay"/> seconds of real time.</summary>
    public void OpenLevel(float delay, string level)
    {
        NoteStateBeforeLoad();
        StartRoutine(OpenScene(delay, level));
    }

    // What a failed load gives back; a load asked for while one is under way keeps the first one's.
    private void NoteStateBeforeLoad()
    {
        if (isLoading)
            return;
        _scaleBeforeLoad = Clock.TimeScale;
        _percentBeforeLoad = percent?.Text ?? "";
    }

    /// <summary>The scene name of a build index.</summary>
    public string GetNameSceneByIndex(int index) => Engine.Scenes.GetNameByBuildIndex(index);

    /// <summary>Share of the bar and the number that the fixed wait before a load fills; the load fills the rest.</summary>
    public const float WaitShare = 0.9f;

    /// <summary>The loader's raw progress reaches 0.9 when the data is ready; shown, that is the whole bar.</summary>
    public static float Normalised(float rawProgress) => Math.Clamp(rawProgress / 0.9f, 0f, 1f);

    /// <summary>The whole percentage of <paramref name="progress"/> (halves to the even neighbour), optionally with "%".</summary>
    public static string PercentText(float progress, bool withPercent)
    {
        var shown = Math.Round(progress * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        return withPercent ? shown + "%" : shown;
    }

    private TweenHandle FadeMask(float from, float to, float duration) =>
        Engine.Tweens.Value(fadePanel!, from, to, duration, v => _effect.maskValue = v).Ease(EaseCurve.Linear).RealTime();

    private void PickMask()
    {
        if (listTextTures.Count > 0)
            _effect.maskTexture = listTextTures[Engine.Random.Next(listTextTures.Count)];
    }

    /// <summary>
    /// Time runs again: in the game scene as its level controller allows (a dialog or help page opened behind the
    /// mask or the loading panel keeps the level held), elsewhere at once.
    /// </summary>
    private void GiveTimeBack()
    {
        if (Singletons.Level is { } level)
            level.LetTimeRun();
        else
            Clock.TimeScale = 1f;
    }

    private IEnumerator<Wait> ActiveTimeScale()
    {
        yield return Wait.RealSeconds(timeFade + 0.02f);
        GiveTimeBack();
    }

    private IEnumerator<Wait> DisableFadePanel()
    {
        yield return Wait.RealSeconds(timeFade + 0.02f);
        _effect.Enabled = false;
        GiveTimeBack();
        isLoading = false;
    }

    private IEnumerator<Wait> ActiveLoading(string level)
    {
        yield return Wait.RealSeconds(timeFade);
        // The camera fallback carries no overlay to hide; switching it off would blank the loading screen.
        if (fadePanel!.Rect is not null)
            fadePanel.SetActive(false);
        loadingPanel?.SetActive(true);
        isLoading = true;
        GiveTimeBack();
        OpenLevel(level);
    }

    private IEnumerator<Wait> OpenScene(string scene)
    {
        ShowLoading();
        if (barProcess is not null)
            barProcess.FillAmount = 0f;
        return Track(scene);
    }

    private IEnumerator<Wait> OpenScene(float delay, string scene)
    {
        ShowLoading();
        // The wait before the load is part of what the player waits for: bar and number show it from its start,
        // the fixed wait filling WaitShare of them and the load the rest.
        // Real time: whatever the level does to the time scale behind the panel, the scene change comes.
        var start = Clock.RealTime;
        ShowProgress(0f);
        while (Clock.RealTime - start < delay)
        {
            yield return Wait.NextFrame;
            ShowProgress(WaitShare * (float)Math.Min((Clock.RealTime - start) / delay, 1.0));
        }
        var track = Track(scene, from: WaitShare);
        while (track.MoveNext())
            yield return track.Current;
    }

    private void ShowLoading()
    {
        loadingPanel?.SetActive(true);
        isLoading = true;
        Clock.TimeScale = 1f;
    }

    /// <summary>Bar and number at <paramref name="shown"/> (0..1); the number's text changes only with its whole percentage.</summary>
    private void ShowProgress(float shown)
    {
        if (barProcess is not null)
            barProcess.FillAmount = shown;
        if (percent is null)
            return;
        var whole = (int)Math.Round(shown * 100f, MidpointRounding.ToEven);
        if (whole == _shownPercent && percent.Text.Length > 0)
            return;
        _shownPercent = whole;
        percent.Text = PercentText(shown, canShowPercent);
    }

    /// <summary>The load's progress, shown from <paramref name="from"/> to 1 of the bar and the number.</summary>
    private IEnumerator<Wait> Track(string scene, float from = 0f)
    {
        var load = Engine.Scenes.LoadAsync(scene);
        while (!load.IsDone)
        {
            var p = Normalised(load.Progress);
            ShowProgress(from + (1f - from) * p);
            if (p >= 1f)
                isLoading = false;
            yield return Wait.NextFrame;
        }
        if (load.Error is not null)
            LoadFailed(scene);
    }

    /// <summary>Back to the scene as it was before the load; the scene manager has logged why the load failed.</summary>
    private void LoadFailed(string scene)
    {
        Log.Warning($"'{scene}' could not be opened; staying in '{Engine.Scenes.ActiveSceneName}'");
        loadingPanel?.SetActive(false);
        if (percent is not null)
            percent.Text = _percentBeforeLoad;
        isLoading = false;
        Clock.TimeScale = _scaleBeforeLoad;
        Singletons.Level?.StayAfterFailedLoad();
        ServiceCalls.ShowToast(LoadFailedText);
    }
}
