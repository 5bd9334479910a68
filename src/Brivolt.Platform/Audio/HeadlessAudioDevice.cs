namespace Brivolt.Platform.Audio;

public sealed class HeadlessAudioDevice : IAudioDevice
{
}
