/// <summary>The screen orientation the ad layer assumes.</summary>
public enum Ori
{
    Landscape = 0,
    Portrait = 1,
}
