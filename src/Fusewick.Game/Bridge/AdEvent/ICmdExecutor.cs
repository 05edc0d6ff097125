namespace AdEvent;

/// <summary>A command of the native command channel; its word is the class's simple name.</summary>
public interface ICmdExecutor
{
    void Execute(string[] args);
}
