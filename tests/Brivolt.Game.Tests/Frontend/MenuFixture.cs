using Brivolt.Game.Audio;
using Brivolt.Game.Frontend;
using Brivolt.Game.UI;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Tests.Frontend;

/// <summary>
/// A small menu built in code: the sound manager with a click clip, a loading screen with its panel, the two
/// background images, the record label, the backdrop, the three dialog panels, the help picture and the free
/// button's image, all wired to one <see cref="MainMenu"/>. The game scene it opens is a code-built stand-in.
/// </summary>
internal sealed class MenuFixture
{
    public readonly Sprite Locked = new(new Texture("lock", 4, 4));
    public readonly Sprite Unlocked = new(new Texture("free", 4, 4));
    public readonly Texture[] Pictures = [new("bg1", 2, 2), new("bg2", 2, 2), new("bg3", 2, 2)];
    public readonly AudioClip Click = new("click", new float[4410]);
    public readonly AudioClip Theme = new("theme", new float[44100]);

    public MenuFixture(HeadlessHost host, Action<GameEngine>? before = null)
    {
        Host = host;
        var engine = host.Engine;
        engine.Shaders.Register(new Shader(ScreenTransitionImageEffect.ShaderName, "void main() {}"));
        SceneFixture.RegisterScenes(host, "PlayGame");
        before?.Invoke(engine);

        var sound = engine.CreateObject("SoundManager");
        sound.AddComponent<AudioSource>();
        Sound = (SoundManager)sound.AddComponent(new SoundManager { clickSound = Click, themeMusic = Theme });

        var camera = engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent<Camera>();
        var canvas = engine.CreateObject("Canvas");
        canvas.MakeRect();
        canvas.AddComponent<Canvas>();
        Background = Add<RawImage>(canvas, "Background");
        Foreground = Add<RawImage>(canvas, "Foreground");
        Record = Add<TextLabel>(canvas, "Record");
        FreeImage = Add<Image>(canvas, "FreeMode");
        Backdrop = Add<Image>(canvas, "BlackBG", active: false);
        Settings = Panel(canvas, "Settings");
        AskContinue = Panel(canvas, "AskContinue");
        AskQuit = Panel(canvas, "AskQuit");
        Help = Add<Image>(canvas, "Help", active: false);
        LoadingPanel = Panel(canvas, "LoadingPanel");
        engine.CreateObject("LoadingScreen").AddComponent(new LoadingScreen { loadingPanel = LoadingPanel });

        Menu = (MainMenu)engine.CreateObject("MainMenu").AddComponent(new MainMenu
        {
            bgs = Pictures,
            background = Background,
            foreground = Foreground,
            smallest = Record,
            blackBG = Backdrop,
            dialogSetting = Settings,
            dialogAskContinue = AskContinue,
            dialogAskQuit = AskQuit,
            help = Help,
            unlockFree = Unlocked,
            lockFree = Locked,
            freeMode = FreeImage,
        });
    }

    public HeadlessHost Host { get; }
    public MainMenu Menu { get; }
    public SoundManager Sound { get; }
    public RawImage Background { get; }
    public RawImage Foreground { get; }
    public TextLabel Record { get; }
    public Image FreeImage { get; }
    public Image Backdrop { get; }
    public SceneObject Settings { get; }
    public SceneObject AskContinue { get; }
    public SceneObject AskQuit { get; }
    public Image Help { get; }
    public SceneObject LoadingPanel { get; }

    /// <summary>Click sounds playing now (the clip lasts 2 s, so a test sees each one it caused).</summary>
    public int Clicks => Sound.Object.Children.Count(c => c.IsAlive && c.ActiveSelf && c.Name == Click.Name + SoundManager.PlayerSuffix);

    /// <summary>Past the menu's first frame and the scene's entry reveal, so game time runs again.</summary>
    public void Start() => Host.StepSeconds(0.6);

    private T Add<T>(SceneObject parent, string name, bool active = true) where T : Component, new()
    {
        var obj = Host.Engine.CreateObject(name, parent);
        obj.MakeRect();
        obj.SetActive(active);
        return obj.AddComponent<T>();
    }

    private SceneObject Panel(SceneObject parent, string name)
    {
        var obj = Host.Engine.CreateObject(name, parent);
        obj.MakeRect();
        obj.SetActive(false);
        return obj;
    }
}
