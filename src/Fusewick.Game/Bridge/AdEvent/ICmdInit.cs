namespace AdEvent;

/// <summary>A set-up step run once when the command table is built.</summary>
public interface ICmdInit
{
    void Init();
}
