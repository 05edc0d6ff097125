using Fusewick.Engine;

namespace Fusewick;

/// <summary>The manual's module pages in book order, and its cover. Adding a module's page means adding it here.</summary>
public static class ManualPageCatalog
{
    [field: ProcessWide("the manual's pages, built once from the rule tables")]
    public static IReadOnlyList<ManualPage> Pages { get; } =
    [
        new CableManualPage(),
        new CalculatorManualPage(),
        new ColorSwitchManualPage(),
        new DirectionManualPage(),
        new SymbolManualPage(),
    ];

    [field: ProcessWide("the manual's cover, built once")]
    public static ManualPage Cover { get; } = new ManualCoverPage(Pages);

    /// <summary>The cover and every module page.</summary>
    public static IEnumerable<ManualPage> All => Pages.Prepend(Cover);
}
