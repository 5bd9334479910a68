using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Level;

/// <summary>
/// A level's camera settings, held by the scene's lifetime. The level controller takes the active level's one
/// from there shortly after the level starts and calls <see cref="UpdateCamera"/>, which puts the main camera back at (0, 0, −10),
/// hands the rectangle, look-ahead and flags to its <see cref="CompleteCameraController"/> and enables that controller only
/// when the level follows the piece.
/// </summary>
public sealed class ConfigCamera : Component
{
    public static readonly Vector3 Home = new(0f, 0f, -10f);

    public Vector3 minCameraPos;
    public Vector3 maxCameraPos;
    public bool canFollowCamera;
    public bool canBound = true;

    /// <summary>The follow's aim relative to the piece (see <see cref="CompleteCameraController.lookAhead"/>).</summary>
    public Vector2 lookAhead;

    protected override void OnCreated() => Engine.Scene.Add(this);

    /// <summary>Applies this level's camera settings to the main camera and its controller.</summary>
    public void UpdateCamera()
    {
        if (Camera.Main(Engine) is not { } camera)
        {
            Log.Warning($"Camera settings of '{Object.Path}' found no camera");
            return;
        }
        camera.Object.WorldPosition = Home;
        if (camera.GetComponent<CompleteCameraController>() is not { } controller)
        {
            Log.Warning($"Camera settings of '{Object.Path}' found no camera controller on '{camera.Object.Path}'");
            return;
        }
        controller.minCameraPos = minCameraPos;
        controller.maxCameraPos = maxCameraPos;
        controller.canFollowCamera = canFollowCamera;
        controller.canBound = canBound;
        controller.lookAhead = lookAhead;
        controller.Enabled = canFollowCamera;
    }
}
