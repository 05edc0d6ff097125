namespace Fusewick;

/// <summary>The Mute player's hand states that emotes play, by the names the hands' animators give them.</summary>
public static class MuteHandPoses
{
    public const string RightPoint = "Right Hand|R_Point";
    public const string RightThumbsUp = "Right Hand|R_ThumbsUp";
    public const string RightWave = "Right Hand|R_Wave";
    public const string LeftThumbsUp = "L_ThumbsUp";
    public const string RightRaised = "Right_Hand_Raised";
    public const string LeftRaised = "Left_Hand_Raised";
}
