namespace Brivolt.Platform.Audio;

public interface IAudioDevice
{
}
