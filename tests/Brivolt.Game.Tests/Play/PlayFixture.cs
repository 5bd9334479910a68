/*
 * Builds a small play scene in code on a headless host, so a test can drive the game frame by
 * frame. The constructor resets the shared singletons, defines the layers, fills the store and
 * then creates camera, levels, piece, interface and manager, where later objects take references
 * to earlier ones. A test calls Started to let the level begin, acts through TapAndWait or Finish,
 * and reads the outcome from Game, Player, Store and the labels. Dispose resets the singletons
 * again, because they outlive one fixture.
 */
using System.Numerics;
using Brivolt.Game.Play;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Physics;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Play;

/// <summary>
/// A small game scene built by code: a camera with its tap zone below a 2-unit bar, ten levels each a vertical
/// track from y = −4 to y = 4 (x in −0.5..0.5) with the start at (0, −3) and the finish at (0, 3), the piece, the
/// counters and every dialog panel with its named labels. Level 6 has a trap; level 9 is tall.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    /// <summary>
    /// Start and Goal lie one unit inside the ends of the 8-unit track, so both points are over its
    /// collider.
    /// </summary>
    public static readonly Vector3 Start = new(0, -3, 0);
    public static readonly Vector3 Goal = new(0, 3, 0);

    /// <summary>
    /// Leaving pars null gives the ten levels a par of 3 each; leaving store null starts from
    /// whatever the new host's store holds.
    /// </summary>
    public PlayFixture(Action<PreferencesSetup>? store = null, int[]? pars = null, bool endless = true,
        Platform.Services.PlatformServices? services = null)
    {
        // The mode is set after the reset, so that clearing the shared state cannot undo it.
        Singletons.Reset();
        Singletons.EndlessMode = endless;
        Host = new HeadlessHost(new HeadlessOptions { Services = services });
        // Layers need their names before the lookups by IndexOf and Mask further down can find
        // them.
        foreach (var (index, name) in GameSetup.GameLayers)
            Host.Engine.Layers.Define(index, name);
        Brivolt.Game.Services.Vibration.Bind(Host.Engine);
        // Saved values go in before the manager exists, so they are in place whenever it first
        // reads the store.
        store?.Invoke(new PreferencesSetup(Host.Engine.Store));
        var e = Host.Engine;

        var camera = e.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        // The camera stands at z = −10 and the zone is its child at z = 10, which puts the zone at
        // world z = 0. Its box covers x from −4 to 4 and y from −6.4 to 4.4, so Start and Goal can
        // both be tapped.
        Zone = e.CreateObject("controlZone", camera);
        Zone.Layer = e.Layers.IndexOf("Tap");
        Zone.LocalPosition = new Vector3(0, -1, 10);
        Zone.AddComponent(new BoxCollider { Size = new Vector2(8, 10.8f) });

        // Levels are found by name, which is their number. They are built on the same spot, one
        // over another, and none is switched off here.
        var levels = e.CreateObject("levels");
        for (var n = 1; n <= 10; n++)
        {
            var level = e.CreateObject(n.ToString(), levels);
            var track = e.CreateObject("Track", level);
            track.Layer = e.Layers.IndexOf("Wall");
            // The box is centred on the origin: a height of 8 gives y from −4 to 4, and level 9's
            // 60 gives −30 to 30.
            track.AddComponent(new BoxCollider { Size = new Vector2(1, n == 9 ? 60 : 8) });
            var finish = e.CreateObject("finish", level);
            finish.Tag = Player.FinishTag;
            finish.Layer = e.Layers.IndexOf("Finish");
            finish.LocalPosition = Goal;
            finish.AddComponent<ShapeRenderer>();
            finish.AddComponent(new CircleCollider { Radius = 0.3f });
            e.CreateObject("StartPlayerPos", level).LocalPosition = Start;
            if (n == 6)
            {
                // The trap spans x from −4 to 4 at y = 0, so a straight move from Start to Goal
                // crosses it. It shares the finish's layer, which leaves the tag to tell the two
                // apart.
                var trap = e.CreateObject("Trap", level);
                trap.Tag = Player.TrapTag;
                trap.Layer = e.Layers.IndexOf("Finish");
                trap.AddComponent(new BoxCollider { Size = new Vector2(8, 0.2f) });
            }
        }

        var piece = e.CreateObject("Player");
        var marker = e.CreateObject("focusPlayer");
        piece.AddComponent<ShapeRenderer>();
        // The piece takes its layers as masks, while the objects above carry layer indexes. A
        // failed cast throws here instead of leaving Player null for a later test step.
        Player = piece.AddComponent(new Player
        {
            layerWall = e.Layers.Mask("Wall"),
            layerFinish = e.Layers.Mask("Finish"),
            layerTap = e.Layers.Mask("Tap"),
            focusPlayer = marker,
        }) as Player ?? throw new InvalidOperationException();

        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var backdrop = Element(canvas, "blackBG").AddComponent<Image>();
        backdrop.Object.SetActive(false);
        // The references are filled in before the manager is added to the scene, so it never runs
        // as a component without them.
        Game = new GameManager
        {
            levels = levels,
            pars = pars ?? [3, 3, 3, 3, 3, 3, 3, 3, 3, 3],
            levelText = Label(canvas, "Level"),
            clickedText = Label(canvas, "Clicks"),
            parText = Label(canvas, "Par"),
            livesText = Counter(canvas, "Lives", "LIVES"),
            HSText = Label(canvas, "Score"),
            controlZone = Zone,
            blackBG = backdrop,
            pause = Panel(canvas, "pause"),
            settings = Panel(canvas, "settings"),
            confirm = Panel(canvas, "confirm"),
            levelCompleted = Panel(canvas, "levelCompleted", "Score", "HighScore", "LevelCompletedPoints", "Lives", "Par", "Info", "ParPoints", "TotalLevelPoints"),
            Rate = Panel(canvas, "Rate"),
            failed = Panel(canvas, "failed"),
            gameCompleted = Panel(canvas, "gameCompleted", "Score", "Level", "Clicks", "Subtitle"),
            gameOver = Panel(canvas, "gameOver", "Score", "Level", "Clicks"),
            helpControl = Panel(canvas, "helpControl", "Text"),
        };
        e.CreateObject("GameManager").AddComponent(Game);
    }

    public HeadlessHost Host { get; }
    public GameManager Game { get; }
    public Player Player { get; }
    public SceneObject Zone { get; }
    public Platform.Storage.PreferencesStore Store => Host.Engine.Store;
    public float TimeScale => Host.Clock.TimeScale;

    /// <summary>Runs the first frame and the 0.2 s level start.</summary>
    public PlayFixture Started()
    {
        // The extra 0.1 s keeps the end of the level start from falling exactly on the last frame
        // stepped.
        Host.StepSeconds(0.3);
        return this;
    }

    public string LabelOf(SceneObject? panel, string name) => panel!.Find(name)!.GetComponent<TextLabel>()!.Text;

    /// <summary>Taps the world point and lets the move run out.</summary>
    public void TapAndWait(Vector3 world, double seconds = 1.1)
    {
        // The press takes a world point but the release takes a screen point, hence the
        // conversion.
        Host.PressWorld(world);
        Host.Release(Host.ScreenOf(world));
        Host.StepSeconds(seconds);
    }

    /// <summary>Taps the finish and runs through the finish animation.</summary>
    public void Finish() => TapAndWait(Goal, 2.3);

    private SceneObject Element(SceneObject parent, string name)
    {
        var o = Host.Engine.CreateObject(name, parent);
        o.MakeRect();
        return o;
    }

    private TextLabel Label(SceneObject parent, string name) => Element(parent, name).AddComponent<TextLabel>();

    /// <summary>A counter of the heads-up bar: its "Caption" above its "Value", which is returned.</summary>
    private TextLabel Counter(SceneObject parent, string name, string caption)
    {
        var counter = Element(parent, name);
        Label(counter, "Caption").Text = caption;
        return Label(counter, "Value");
    }

    /// <summary>
    /// Climbs from the value to its counter and down to the sibling caption, so it works only for
    /// labels made by Counter.
    /// </summary>
    public string CaptionOf(TextLabel? value) => value!.Object.Parent!.FindChild("Caption")!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The labels are attached under their own names, which is how LabelOf finds them; the panel
    /// starts closed.
    /// </summary>
    private SceneObject Panel(SceneObject parent, string name, params string[] labels)
    {
        var panel = Element(parent, name);
        foreach (var label in labels)
            Label(panel, label);
        panel.SetActive(false);
        return panel;
    }

    public void Dispose()
    {
        // The shared state is cleared while the host still exists, and the next test starts
        // without this scene's objects.
        Singletons.Reset();
        Host.Dispose();
    }
}

/// <summary>What a test stores before the scene is built.</summary>
internal sealed class PreferencesSetup(Platform.Storage.PreferencesStore store)
{
    /// <summary>
    /// Returns itself so that several values can be chained in one lambda.
    /// </summary>
    public PreferencesSetup Int(string key, int value)
    {
        store.SetInt(key, value);
        return this;
    }
}
