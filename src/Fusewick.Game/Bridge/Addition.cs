/// <summary>What an extra advertisement request asks for.</summary>
public enum Addition
{
    宝箱 = 0,
}
