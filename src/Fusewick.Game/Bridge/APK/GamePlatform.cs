namespace APK;

/// <summary>The store or operator a build is published on.</summary>
public enum GamePlatform
{
    Hw = 100,
    HwOverseas = 101,
    Oppo = 102,
    Vivo = 103,
    Google = 104,
    Toutiao = 105,
    Xm = 106,
    Mz = 107,
    Harmony = 108,
    HwQg = 109,
    OppoQg = 110,
    VivoQg = 111,
    Qq = 112,
    Wx = 113,
    Bilibili = 114,
    Zfb = 115,
    BdQg = 116,
    TtoQg = 117,
    W4399 = 118,
}
