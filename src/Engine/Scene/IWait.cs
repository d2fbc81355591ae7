namespace Bumpfall.Engine;

/// <summary>Something a frame routine can yield to wait on; it resumes on the first frame this reads false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
