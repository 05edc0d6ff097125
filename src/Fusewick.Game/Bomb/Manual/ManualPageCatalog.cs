namespace Fusewick;

/// <summary>The manual's module pages in book order, and its cover. Adding a module's page means adding it here.</summary>
public static class ManualPageCatalog
{
    public static IReadOnlyList<ManualPage> Pages { get; } =
    [
        new CableManualPage(),
        new CalculatorManualPage(),
        new ColorSwitchManualPage(),
        new DirectionManualPage(),
        new SymbolManualPage(),
    ];

    public static ManualPage Cover { get; } = new ManualCoverPage(Pages);

    /// <summary>The cover and every module page.</summary>
    public static IEnumerable<ManualPage> All => Pages.Prepend(Cover);
}
