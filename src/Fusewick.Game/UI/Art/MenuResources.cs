using Fusewick.Content;
using Fusewick.Engine;
using static Fusewick.UI.Art.Palette;

namespace Fusewick.UI.Art;

/// <summary>Registers the menu's generated pictures under the names the pages load them by.</summary>
public static class MenuResources
{
    /// <summary>
    /// The role's enum name completes the path, as in "UI/Monkey BLIND", so renaming a role also
    /// renames its picture.
    /// </summary>
    public const string MonkeyTexturePrefix = "UI/Monkey ";
    public const string TutorialCoverPath = "UI/Tutorial Cover";
    public const string TutorialClosePath = "UI/Tutorial Close";
    public const string TutorialPagePrefix = "UI/Tutorial Page ";
    public const string LoseFramesPath = "UI/Report Lose Frames";

    // Pictures are drawn once per run; each world gets its own textures copied from these pixels.
    [ProcessWide("pixels drawn once per process, so a new world starts fast")]
    static readonly Dictionary<string, (int Width, int Height, byte[] Pixels)> Drawn = new();

    internal static Texture2D Cached(string name, Func<Texture2D> draw, GeneratedAssetCache? disk)
    {
        // With a data folder, the pictures are drawn once per build and read back at later starts.
        if (disk is not null)
        {
            if (disk.TryLoad(name, (w, h, bytes) => w > 0 && h > 0 && (long)w * h * 4 == bytes ? new Texture2D(w, h, name) { WrapMode = TextureWrapMode.Clamp } : null,
                t => t.RawData, out var kept))
                return kept;
            var made = draw();
            made.Name = name;
            disk.Store(name, made.Width, made.Height, made.RawData);
            return made;
        }

        (int Width, int Height, byte[] Pixels) art;
        lock (Drawn)
        {
            if (!Drawn.TryGetValue(name, out art))
            {
                var t = draw();
                art = (t.Width, t.Height, t.RawData.ToArray());
                Drawn[name] = art;
            }
        }
        var tex = new Texture2D(art.Width, art.Height, name) { WrapMode = TextureWrapMode.Clamp };
        art.Pixels.CopyTo(tex.RawData);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The pictures the menu's first frames show, in the order the pages are built: the menu's and the
    /// lobby's buttons, the options page, and the tutorial book when it will open by itself.
    /// </summary>
    public static string[] FirstFramePictures(bool tutorialOpens)
    {
        var names = new List<string>
        {
            "Menu Button", "Book Button", "Options Button",
            "Options Panel", "Slider Knob", "Level_Select_Button_L", "Level_Select_Button_R",
        };
        if (tutorialOpens)
        {
            names.Add(TutorialCoverPath);
            for (int i = 1; i <= 5; i++) names.Add(TutorialPagePrefix + i);
            names.Add(TutorialClosePath);
        }
        return names.ToArray();
    }

    /// <summary>
    /// Registers the pictures; with <paramref name="disk"/>, drawn pictures are kept there for later
    /// starts; through <paramref name="ahead"/>, some can be made before they are first wanted.
    /// </summary>
    public static void Register(ResourceRegistry r, GeneratedAssetCache? disk = null, PicturesAhead? ahead = null)
    {
        var shelf = ahead ?? new PicturesAhead();
        void Picture(ResourceRegistry r, string path, Func<Texture2D> draw)
        {
            shelf.Add(path, () => Cached(path, draw, disk));
            r.Register(path, () => shelf.Take(path));
        }
        r.Register(TitleController.TitleSoResourcePath, () => new TitleSO { title = Sprite.Create(Cached("Title", MenuArt.Title, disk)) });
        Picture(r, "LobbyBackground", () => MenuArt.Gradient("LobbyBackground", Hex(0x2E1A47), Hex(0x7B3F7A)));
        Picture(r, "Background Gradient2", () => MenuArt.Gradient("Background Gradient2", Hex(0x5B2A86), Hex(0xF2953A)));
        Picture(r, "LobbyBackground2", MenuArt.Pattern);
        Picture(r, "Seat", MenuArt.Seat);
        Picture(r, "Table", MenuArt.Table);
        Picture(r, "Leave Button", MenuArt.LeaveButton);
        Picture(r, "Book Button", MenuArt.BookButton);
        Picture(r, "Invite Button", () => MenuArt.Plate("Invite Button", Yellow, Plum));
        Picture(r, "Start Button", MenuArt.StartButton);
        Picture(r, "Ready Button", () => MenuArt.Plate("Ready Button", Cream, Plum));
        Picture(r, "Menu Button", () => MenuArt.Plate("Menu Button", Yellow, Ink, 512, 128));
        Picture(r, "Level_Select2", MenuArt.LevelFrame);
        Picture(r, "Level_Select_Button_L", () => MenuArt.Arrow("Level_Select_Button_L", false));
        Picture(r, "Level_Select_Button_R", () => MenuArt.Arrow("Level_Select_Button_R", true));
        Picture(r, "Microphone_Passive", MenuArt.Microphone);
        Picture(r, "Options Button", MenuArtExtras.OptionsButton);
        Picture(r, "Options Panel", MenuArtExtras.OptionsPanel);
        Picture(r, "Slider Knob", MenuArtExtras.SliderKnob);
        foreach (var role in PlayerRoles.LobbyOrder)
            Picture(r, MonkeyTexturePrefix + role, () => MonkeyArt.Seated(role));

        Picture(r, "Grade Paper Win Template", ReportArt.WinPaper);
        Picture(r, "A+", () => ReportArt.Stamp("A+", "A+", Hex(0x2E9E4F)));
        Picture(r, "F-", () => ReportArt.Stamp("F-", "F-", Hex(0xD7263D)));
        r.Register(LoseFramesPath, () => Enumerable.Range(0, ReportArt.LoseFrameCount)
            .Select(i => Sprite.Create(Cached($"Lose Paper {i + 1}", () => ReportArt.LoseFrame(i), disk))).ToArray());

        Picture(r, TutorialCoverPath, TutorialArt.Cover);
        Picture(r, TutorialClosePath, TutorialArt.CloseButton);
        for (int i = 0; i < 5; i++)
        {
            int page = i;
            Picture(r, TutorialPagePrefix + (page + 1), () => TutorialArt.Page(page));
        }
    }
}
