using Brivolt.Game.Play;
using Brivolt.Platform.Audio;
using Brivolt.Platform.Engine;

namespace Brivolt.Game.Audio;

/// <summary>
/// Plays the music on its own looping source and every effect on a child object named after the clip plus
/// "_Audio", active while its sound plays. A player whose sound is over is switched off and kept for the clip's next
/// play, so an effect played again makes nothing new. One manager lives for the whole run; a copy that comes with a
/// later scene hands over the clips the kept one lacks and removes itself.
/// </summary>
public sealed class SoundManager : Component
{
    public const string PlayerSuffix = "_Audio";

    public AudioClip? clickSound;

    /// <summary>Real time since start-up at which the latest click sound ends.</summary>
    public float timeEnd;

    public bool clickSoundPlaying;
    public float volumeSound = 1f;
    public float volumeMusic = 1f;
    public AudioClip? themeMusicPlay;
    public AudioClip? themeMusic;
    public AudioSource? aSrc;
    public AudioClip? moveSound;
    public AudioClip? dieSound;
    public AudioClip? winSound;
    public AudioClip? gameOverSound;
    public AudioClip? tapSound;
    public AudioClip? hitFinishSound;

    /// <summary>The kept sound manager; claimed and read only through <see cref="Play.Singletons"/>.</summary>
    public static SoundManager? instance;

    public float maxPlaySoundDestroy = 0.1f;
    public float timeCheckSoundDestroy;

    protected override void OnCreated()
    {
        // The run keeps the first manager; a later scene's copy hands it the clips it lacks and goes.
        Play.Singletons.Claim(Engine.Run.Keep(this));
        var store = Engine.Store;
        if (store.HasKey(StaticStrings.MUSIC))
            volumeMusic = store.GetFloat(StaticStrings.MUSIC, volumeMusic);
        if (store.HasKey(StaticStrings.SOUND))
            volumeSound = store.GetFloat(StaticStrings.SOUND, volumeSound);
        aSrc = GetComponent<AudioSource>();
        Clock.TimeScale = 1f;
    }

    /// <summary>One player made ahead for each effect, so even the first tap of a scene makes nothing.</summary>
    protected override void OnFirstFrame()
    {
        foreach (var clip in (ReadOnlySpan<AudioClip?>)[clickSound, tapSound, moveSound, dieSound, winSound, gameOverSound, hitFinishSound])
        {
            if (clip is null || Idle(NameOf(clip)) is not null || PlayerOf(clip) is not null)
                continue;
            var player = Engine.CreateObject(NameOf(clip), Object);
            player.AddComponent<AudioSource>();
            player.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        timeCheckSoundDestroy += Clock.DeltaTime;
        if (aSrc is not null)
            aSrc.Volume = volumeMusic;
        if (timeEnd < Clock.RealTime && clickSoundPlaying)
        {
            if (clickSound is not null && Engine.FindActiveByName(ClickPlayerName()) is { } click)
                Retire(click);
            clickSoundPlaying = false;
        }
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (Clock.Time >= _playing[i].Until)
                Retire(_playing[i].Player);
        }
    }

    /// <summary>Makes <paramref name="clip"/> the looping music, from its start.</summary>
    public void PlayClip(AudioClip? clip)
    {
        try
        {
            aSrc!.Clip = clip;
            if (clip is not null && clip.IsLoaded)
                aSrc.Play();
            aSrc.PlayOnWake = true;
            aSrc.Loop = true;
        }
        catch (Exception)
        {
            // Music is a nicety: a missing source or clip must never stop the scene that asked for it.
        }
    }

    /// <summary>Plays an effect, overlapping any other.</summary>
    public void PlaySoundUnlimit(AudioClip? sound, float volume)
    {
        if (sound is null)
            return;
        Spawn(sound, volume, sound.Length, trackClick: true);
    }

    /// <summary>Plays an effect unless the same clip is still playing.</summary>
    public void PlaySound(AudioClip? sound, float volume)
    {
        if (sound is null || PlayerOf(sound) is not null)
            return;
        Spawn(sound, volume, sound.Length, trackClick: true);
    }

    /// <summary>As <see cref="PlaySound(AudioClip?, float)"/>, the player living <paramref name="time"/> seconds.</summary>
    public void PlaySound(AudioClip? sound, float volume, float time)
    {
        if (sound is null || PlayerOf(sound) is not null)
            return;
        Spawn(sound, volume, time, trackClick: false);
    }

    /// <summary>Plays an effect at most once per <see cref="maxPlaySoundDestroy"/> of game time.</summary>
    public void PlaySoundDestroy(AudioClip? sound, float volume)
    {
        if (timeCheckSoundDestroy < maxPlaySoundDestroy)
            return;
        if (sound is not null)
        {
            // A player already playing it plays on to its end, where it is switched off as every player is.
            Spawn(sound, volume, sound.Length, trackClick: true);
        }
        timeCheckSoundDestroy = 0f;
    }

    public void clickedSound() => PlaySoundUnlimit(clickSound, volumeSound);

    public void OnOffMusic()
    {
        PlaySoundUnlimit(clickSound, volumeSound);
        volumeMusic = volumeMusic == 0f ? 0.5f : 0f;
        Engine.Store.SetFloat(StaticStrings.MUSIC, volumeMusic);
    }

    public void OnOffSound()
    {
        PlaySoundUnlimit(clickSound, volumeSound);
        volumeSound = volumeSound == 0f ? 1f : 0f;
        Engine.Store.SetFloat(StaticStrings.SOUND, volumeSound);
    }

    /// <summary>Pauses every active audio source, the music included, until the next <see cref="PlayClip"/>.</summary>
    public void StopAllMusic()
    {
        var sources = new List<AudioSource>();
        Engine.FindAll(sources);
        foreach (var source in sources)
            source.Pause();
    }

    /// <summary>1 turns both volumes on (effects 1, music 0.5); anything else turns both off. Nothing is saved.</summary>
    public void Mute(int mute)
    {
        if (mute == 1)
        {
            volumeSound = 1f;
            volumeMusic = 0.5f;
        }
        else
        {
            volumeSound = 0f;
            volumeMusic = 0f;
        }
    }

    // The click's player name, made once per clip rather than on the frame that removes each click's player.
    private AudioClip? _namedClick;
    private string _clickPlayerName = "";

    private string ClickPlayerName()
    {
        if (!ReferenceEquals(_namedClick, clickSound))
        {
            _namedClick = clickSound;
            _clickPlayerName = clickSound!.Name + PlayerSuffix;
        }
        return _clickPlayerName;
    }

    // The players playing now, each with the game time its sound is over.
    private readonly List<(SceneObject Player, double Until)> _playing = new(8);

    // Each clip's player name, made once.
    private readonly Dictionary<AudioClip, string> _names = new(ReferenceEqualityComparer.Instance);

    private string NameOf(AudioClip clip)
    {
        if (!_names.TryGetValue(clip, out var name))
            _names[clip] = name = clip.Name + PlayerSuffix;
        return name;
    }

    private SceneObject? PlayerOf(AudioClip clip) => Engine.FindActiveByName(NameOf(clip));

    private void Spawn(AudioClip clip, float volume, float lifetime, bool trackClick)
    {
        var name = NameOf(clip);
        var player = Idle(name);
        if (player is null)
        {
            player = Engine.CreateObject(name, Object);
            player.AddComponent<AudioSource>();
        }
        else
            player.SetActive(true);
        var source = player.GetComponent<AudioSource>()!;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        _playing.Add((player, Clock.Time + lifetime));
        if (trackClick && clickSound is not null && clip.Name == clickSound.Name)
        {
            clickSoundPlaying = true;
            timeEnd = (float)Clock.RealTime + clip.Length;
        }
    }

    /// <summary>A kept player of that name that is switched off, or null.</summary>
    private SceneObject? Idle(string name)
    {
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf && c.IsAlive && !c.IsDestroying && c.Name == name && c.GetComponent<AudioSource>() is not null)
                return c;
        }
        return null;
    }

    /// <summary>Stops a player and switches it off until its clip plays again.</summary>
    private void Retire(SceneObject player)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_playing[i].Player, player))
            {
                _playing[i] = _playing[^1];
                _playing.RemoveAt(_playing.Count - 1);
            }
        }
        if (!player.IsAlive)
            return;
        player.GetComponent<AudioSource>()?.Stop();
        player.SetActive(false);
    }
}
