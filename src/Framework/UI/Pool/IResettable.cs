namespace Pool;

/// <summary>A pooled object that can go back to its idle state.</summary>
public interface IResettable
{
    /// <summary>Returns to the idle state: typically hides itself and drops its listeners.</summary>
    void Reset();
}
