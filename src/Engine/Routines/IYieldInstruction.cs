namespace PemiLumo.Engine;

/// <summary>Something a routine can yield: it resumes in the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}
