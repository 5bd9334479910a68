using Brivolt.Platform.Rendering;

namespace Brivolt.Desktop.Backend;

/// <summary>What the window's GPU can do: image effects always; a shader runs when its base program compiles.</summary>
internal sealed class RaylibGraphicsDevice(ShaderPrograms programs) : IGraphicsDevice
{
    public bool SupportsImageEffects => true;

    public bool CanRun(Shader shader) => programs.Base(shader) is not null;
}
