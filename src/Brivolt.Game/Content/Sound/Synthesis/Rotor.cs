namespace Brivolt.Game.Content.Sound.Synthesis;

/// <summary>
/// A sine and cosine of steady frequency by rotating a point one step per sample: four multiplications instead of
/// a table look-up. Starts at phase 0; in double precision the radius drifts by far less than 1e-9 over a note.
/// </summary>
internal struct Rotor(double cyclesPerSample)
{
    private readonly double _cos = Math.Cos(2 * Math.PI * cyclesPerSample);
    private readonly double _sin = Math.Sin(2 * Math.PI * cyclesPerSample);

    public double Sin { get; private set; }

    public double Cos { get; private set; } = 1;

    public void Next()
    {
        var s = Sin * _cos + Cos * _sin;
        Cos = Cos * _cos - Sin * _sin;
        Sin = s;
    }
}
