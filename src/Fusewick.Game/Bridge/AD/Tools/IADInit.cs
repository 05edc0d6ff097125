namespace AD.Tools;

/// <summary>A component that sets up its part of the ad layer.</summary>
public interface IADInit
{
    void Init();
}

public interface IADInit<in T>
{
    void Init(T arg);
}
