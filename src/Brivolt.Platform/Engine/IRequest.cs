namespace Brivolt.Platform.Engine;

/// <summary>Work that finishes later (a scene load, a web request); a timed routine can wait for it.</summary>
public interface IRequest
{
    bool IsDone { get; }
}
