using System.Numerics;
using Brivolt.Platform;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Rendering;

namespace Brivolt.Game.Play;

/// <summary>
/// Marks where the player's clicks landed on the level, so the rhythm of the one-tap rules can be seen: a click
/// that counts leaves <see cref="counted"/>, a ring that widens and fades; a click the rules ignore while the
/// piece still moves leaves one of <see cref="ignored"/>, a smaller, fainter, grey mark that only fades (a death's
/// fade drops every click, unmarked). Each mark plays over <see cref="seconds"/> of real time, so a death's frozen
/// time does not hold it on the level. A new counted click restarts the counted mark where it landed; each ignored
/// click takes an ignored mark of its own (the oldest one when all of them play), so a quick pair shows both.
/// None takes any input.
/// </summary>
public sealed class TapMarks : Component
{
    /// <summary>Shown where a counted click landed; the alpha of its pictures' colours is the strongest they show.</summary>
    public SceneObject? counted;

    /// <summary>The marks shown where clicks the rules ignored landed, one per click while it plays.</summary>
    public SceneObject[] ignored = [];

    public float seconds = 0.45f;

    /// <summary>Scale the counted ring grows to from 1 over its time; the ignored mark keeps its size.</summary>
    public float growth = 1.8f;

    private readonly Mark _counted = new();
    private Mark[] _ignored = [];

    /// <summary>How far the counted mark has played, 0 to 1; 1 when it shows nothing.</summary>
    public float CountedProgress => _counted.Progress;

    /// <summary>How many ignored marks show now.</summary>
    public int IgnoredShowing
    {
        get
        {
            var n = 0;
            foreach (var mark in _ignored)
                if (mark.Progress < 1f)
                    n++;
            return n;
        }
    }

    protected override void OnFirstFrame()
    {
        _counted.Bind(counted);
        _ignored = new Mark[ignored.Length];
        for (var i = 0; i < ignored.Length; i++)
        {
            _ignored[i] = new Mark();
            _ignored[i].Bind(ignored[i]);
        }
    }

    /// <summary>Shows the counted mark at <paramref name="world"/> (its depth is kept).</summary>
    public void Counted(Vector3 world) => _counted.Start(world);

    /// <summary>Shows an ignored mark at <paramref name="world"/>: one that shows nothing, else the oldest.</summary>
    public void Ignored(Vector3 world)
    {
        Mark? free = null;
        foreach (var mark in _ignored)
            if (free is null || mark.Progress > free.Progress)
                free = mark;
        free?.Start(world);
    }

    protected override void OnFrame()
    {
        var step = seconds > 0f ? Clock.RealDeltaTime / seconds : 1f;
        _counted.Advance(step, growth);
        foreach (var mark in _ignored)
            mark.Advance(step, 1f);
    }

    /// <summary>One mark: its object, its pictures with their full colours, and how far it has played.</summary>
    private sealed class Mark
    {
        private readonly List<Renderer> _pictures = [];
        private Color[] _colors = [];
        private SceneObject? _object;

        public float Progress { get; private set; } = 1f;

        public void Bind(SceneObject? mark)
        {
            _object = mark;
            if (mark is null)
                return;
            Collect(mark);
            _colors = new Color[_pictures.Count];
            for (var i = 0; i < _pictures.Count; i++)
                _colors[i] = _pictures[i].Color;
            mark.SetActive(false);
        }

        public void Start(Vector3 world)
        {
            if (_object is null)
                return;
            _object.WorldPosition = new Vector3(world.X, world.Y, _object.WorldPosition.Z);
            Progress = 0f;
            Apply(1f);
            _object.SetActive(true);
        }

        public void Advance(float step, float growth)
        {
            if (_object is null || Progress >= 1f)
                return;
            Progress = FloatMath.Min(1f, Progress + step);
            if (Progress >= 1f)
            {
                _object.SetActive(false);
                return;
            }
            Apply(1f + (growth - 1f) * Progress);
        }

        private void Apply(float scale)
        {
            _object!.LocalScale = new Vector3(scale, scale, 1f);
            var fade = 1f - Progress;
            for (var i = 0; i < _pictures.Count; i++)
            {
                var c = _colors[i];
                _pictures[i].Color = new Color(c.R, c.G, c.B, c.A * fade);
            }
        }

        private void Collect(SceneObject o)
        {
            if (o.GetComponent<Renderer>() is { } picture)
                _pictures.Add(picture);
            foreach (var child in o.Children)
                Collect(child);
        }
    }
}
