namespace Brivolt.Game.Audio;

/// <summary>The setting an <see cref="OnOffButton"/> switches; scene files name the member.</summary>
public enum TypeOnOff
{
    Music = 0,
    Sound = 1,
    WakeUp = 2,
    Vibration = 3,
    control = 4,
    AutoPause = 5,
}
