/*
 * Checks how a level's settings reach the follow camera, how that camera smooths, clamps and
 * pauses, and how the screen converter fits aspect and orientation. Most tests build a Scene with
 * a main camera, a player and a controller, apply a ConfigCamera through UpdateCamera, move the
 * player, step the host and read the camera's position. The converter tests step no frames, since
 * adding the component is enough to make it act. The smoothing function is also called directly
 * with chosen numbers.
 */
using System.Numerics;
using Brivolt.Game.Level;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Rendering;
using Brivolt.Platform.Services;

namespace Brivolt.Game.Tests.Level;

public sealed class CameraTests
{
    /// <summary>
    /// Owns the host and disposes it, so tests hold it with a using declaration.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene(HeadlessOptions? options = null)
        {
            Host = new HeadlessHost(options);
            var engine = Host.Engine;
            CameraObject = new SceneObject(engine, "Main Camera") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
            CameraObject.AddComponent<Camera>();
            Player = new SceneObject(engine, "Player");
            // The two axes get different times, so values restored to the wrong axis would show.
            Controller = new CompleteCameraController { player = Player, smoothTimeX = 0.3f, smoothTimeY = 0.4f };
            CameraObject.AddComponent(Controller);
            // The controller refers to the player, so both objects enter the scene in one batch.
            using (engine.Batch())
            {
                engine.Attach(CameraObject);
                engine.Attach(Player);
            }
        }

        public HeadlessHost Host { get; }
        public SceneObject CameraObject { get; }
        public SceneObject Player { get; }
        public CompleteCameraController Controller { get; }

        /// <summary>
        /// Adds the settings on a new Level object and returns them; the caller applies them with
        /// UpdateCamera. A second call makes a second Level, which is how a change of level is
        /// played out.
        /// </summary>
        public ConfigCamera Level(bool follow, bool bound, Vector3 min, Vector3 max)
        {
            var config = new ConfigCamera { canFollowCamera = follow, canBound = bound, minCameraPos = min, maxCameraPos = max };
            Host.Engine.CreateObject("Level").AddComponent(config);
            return config;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each row holds follow, bound, the piece's position and where the camera must come to rest.
    /// With bounds on, a piece at (5, 1) has x cut to 2 while y stays 1, as it already lies within
    /// −3..3.
    /// </summary>
    public static TheoryData<bool, bool, Vector3, Vector3> Framings => new()
    {
        // Without follow the controller is off and the camera stays home whatever the piece does.
        { false, true, new Vector3(5, 1, 0), new Vector3(0, 0, -10) },
        // Inside bounds (−2, −3)..(2, 3) it settles on the edge nearest the piece.
        { true, true, new Vector3(5, 1, 0), new Vector3(2, 1, -10) },
        { true, true, new Vector3(-1, -7, 0), new Vector3(-1, -3, -10) },
        // Unbounded it converges on the piece's x and y and keeps its own z.
        { true, false, new Vector3(5, 1, 3), new Vector3(5, 1, -10) },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void Level_settings_frame_the_camera(bool follow, bool bound, Vector3 piece, Vector3 expected)
    {
        using var scene = new Scene();
        // Starts away from home, so the assert on (0, 0, −10) below proves that UpdateCamera moved
        // the camera there, with follow on or off.
        scene.CameraObject.LocalPosition = new Vector3(-1, 2, -10);
        scene.Level(follow, bound, new Vector3(-2, -3, 0), new Vector3(2, 3, 0)).UpdateCamera();
        Assert.Equal(follow, scene.Controller.Enabled);
        Assert.Equal(new Vector3(0, 0, -10), scene.CameraObject.WorldPosition);

        scene.Player.WorldPosition = piece;
        // Four seconds is ten times the longer smoothing time, enough for the remaining distance
        // to vanish at three decimals.
        scene.Host.StepSeconds(4);

        var at = scene.CameraObject.WorldPosition;
        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
        // Compared exactly: the bounds carry z 0 and one piece has z 3, yet neither may touch the
        // camera's own depth.
        Assert.Equal(-10f, at.Z);
    }

    [Fact]
    public void Camera_stands_still_with_its_velocity_kept_while_the_time_scale_is_0()
    {
        using var scene = new Scene();
        scene.Level(true, false, Vector3.Zero, Vector3.Zero).UpdateCamera();
        scene.Player.WorldPosition = new Vector3(4, -3, 0);
        scene.Host.Step(5);
        var at = scene.CameraObject.WorldPosition;
        var velocity = scene.Controller.velocity;
        // The camera must be caught in mid-movement, or an unchanged velocity after the pause
        // would prove nothing.
        Assert.NotEqual(Vector2.Zero, velocity);

        scene.Host.Engine.Clock.TimeScale = 0f;
        // The frames still run, but no game time passes in them. Position and velocity must come
        // out exactly as they went in, so that the movement can resume where it stopped.
        scene.Host.Step(30);
        Assert.Equal(at, scene.CameraObject.WorldPosition);
        Assert.Equal(velocity, scene.Controller.velocity);
    }

    [Fact]
    public void Smoothing_times_changed_meanwhile_come_back_once_the_camera_has_nearly_caught_up()
    {
        using var scene = new Scene();
        scene.Level(true, false, Vector3.Zero, Vector3.Zero).UpdateCamera();
        scene.Player.WorldPosition = new Vector3(3, 0, 0);
        scene.Host.Step();
        // Changed between frames while the player is still almost 3 units away; the next step must
        // leave the new times alone.
        scene.Controller.smoothTimeX = 5f;
        scene.Controller.smoothTimeY = 6f;
        scene.Host.Step();
        Assert.Equal(5f, scene.Controller.smoothTimeX);
        // Puts the player 0.2 to the right of the camera and 1 above it; the 10 cancels the
        // camera's z of −10. That counts as nearly caught up, so one step brings back the 0.3 and
        // 0.4 the controller was created with.
        scene.Player.WorldPosition = scene.CameraObject.WorldPosition + new Vector3(0.2f, 1f, 10f);
        scene.Host.Step();
        Assert.Equal((0.3f, 0.4f), (scene.Controller.smoothTimeX, scene.Controller.smoothTimeY));
    }

    /// <summary>
    /// In the first row a velocity of 100 over 0.1 s would cover about 10 units with the target
    /// only 1 away, so the result is cut to 1 and the velocity drops to 0. The second row mirrors
    /// it downwards.
    /// </summary>
    [Theory]
    // A step that would carry past the target lands on it and stops, from either side.
    [InlineData(0f, 1f, 100f, 0.1f, 1f, 0f)]
    [InlineData(1f, 0f, -100f, 0.1f, 0f, 0f)]
    // At rest on the target it stays there.
    [InlineData(2f, 2f, 0f, 0.3f, 2f, 0f)]
    public void Smoothing_never_overshoots(float current, float target, float velocity, float dt, float expected, float expectedVelocity)
    {
        var v = velocity;
        // The comparison is exact, so a clamped step has to return the target itself, not a value
        // close to it. The velocity goes in and comes back through v.
        Assert.Equal(expected, CompleteCameraController.Smooth(current, target, ref v, 0.3f, dt));
        Assert.Equal(expectedVelocity, v);
    }

    [Fact]
    public void A_level_without_follow_turns_the_controller_off_and_the_next_one_on_again()
    {
        using var scene = new Scene();
        scene.Level(false, true, Vector3.Zero, Vector3.Zero).UpdateCamera();
        Assert.False(scene.Controller.Enabled);
        // The later settings must replace the earlier ones completely: the controller is enabled
        // again and takes the new bounds in place of the zero ones.
        scene.Level(true, true, new Vector3(-1, -1, 0), new Vector3(1, 1, 0)).UpdateCamera();
        Assert.True(scene.Controller.Enabled);
        Assert.True(scene.Controller.canBound);
        Assert.Equal(new Vector3(1, 1, 0), scene.Controller.maxCameraPos);
    }

    /// <summary>
    /// The design aspect is 0.625, so 0.45 / 0.625 = 0.72, and a camera already at the design
    /// aspect leaves the scale at 1.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.72f)]
    [InlineData(0.625f, 1f)]
    public void Stretch_mode_scales_x_by_the_camera_aspect_over_the_design_and_moves_to_the_origin(float aspect, float expected)
    {
        using var scene = new Scene();
        // Set before the plane is attached, because the converter reads the aspect at that moment.
        scene.CameraObject.GetComponent<Camera>()!.Aspect = aspect;
        var plane = new SceneObject(scene.Host.Engine, "Plane") { LocalPosition = new Vector3(3, 4, 5), LocalScale = new Vector3(1, 2, 3) };
        plane.AddComponent(new ConvertScreen { cameraAspect = false });
        scene.Host.Engine.Attach(plane);

        Assert.Equal(expected, plane.LocalScale.X, 4);
        Assert.Equal((2f, 3f), (plane.LocalScale.Y, plane.LocalScale.Z));
        Assert.Equal(Vector3.Zero, plane.WorldPosition);
        // No plane was assigned, so the component took the object it sits on and made itself
        // reachable through the static instance.
        Assert.Same(plane, ConvertScreen.instance!.planeObject);
    }

    [Fact]
    public void Aspect_mode_forces_the_main_camera_to_the_design_aspect()
    {
        using var scene = new Scene();
        var camera = scene.CameraObject.GetComponent<Camera>()!;
        camera.Aspect = 0.45f;
        scene.Host.Engine.CreateObject("Fit").AddComponent(new ConvertScreen { cameraAspect = true });
        Assert.Equal(0.625f, camera.Aspect);
    }

    /// <summary>
    /// The columns are width, height, device orientation, screen orientation, expected warning or
    /// null, and the screen orientation afterwards. The last three rows stay silent: a tall screen
    /// suits an upright device whatever its stated orientation, a square one is neither tall nor
    /// wide, and FaceUp is neither portrait nor landscape.
    /// </summary>
    public static TheoryData<int, int, DeviceOrientation, ScreenOrientation, string?, ScreenOrientation> Orientations => new()
    {
        // Tall screen on a device held sideways: logged, not applied.
        { 1080, 1920, DeviceOrientation.LandscapeLeft, ScreenOrientation.Portrait,
            "Fixing wrong screen orientation (Portrait) to right device orientation: LandscapeLeft", ScreenOrientation.Portrait },
        // Wide screen on an upright device: logged and turned to portrait.
        { 1920, 1080, DeviceOrientation.Portrait, ScreenOrientation.LandscapeLeft,
            "Fixing wrong screen orientation (LandscapeLeft) to right device orientation: Portrait", ScreenOrientation.Portrait },
        { 1920, 1080, DeviceOrientation.PortraitUpsideDown, ScreenOrientation.LandscapeRight,
            "Fixing wrong screen orientation (LandscapeRight) to right device orientation: PortraitUpsideDown", ScreenOrientation.PortraitUpsideDown },
        { 1080, 1920, DeviceOrientation.Portrait, ScreenOrientation.LandscapeLeft, null, ScreenOrientation.LandscapeLeft },
        { 1000, 1000, DeviceOrientation.LandscapeRight, ScreenOrientation.Portrait, null, ScreenOrientation.Portrait },
        { 1920, 1080, DeviceOrientation.FaceUp, ScreenOrientation.Portrait, null, ScreenOrientation.Portrait },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Orientation_fix_logs_a_wrong_layout_and_restores_only_portrait(
        int w, int h, DeviceOrientation device, ScreenOrientation current, string? warning, ScreenOrientation after)
    {
        // Kept in a variable because the converter writes the corrected orientation to this
        // object, which is read back at the end. It has to exist before the host, which receives
        // it through its options.
        var screen = new HeadlessScreen { Width = w, Height = h, DeviceOrientation = device, Orientation = current };
        using var scene = new Scene(new HeadlessOptions { Services = new PlatformServices { Screen = screen } });
        scene.Host.Engine.CreateObject("Fit").AddComponent(new ConvertScreen { cameraAspect = true });

        var warnings = scene.Host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // A null warning stands for an empty list; otherwise exactly one warning with this text is
        // allowed, so logging it twice fails too.
        Assert.Equal(warning is null ? [] : [warning], warnings);
        Assert.Equal(after, screen.Orientation);
    }
}
