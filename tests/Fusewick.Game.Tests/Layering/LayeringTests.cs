/*
 * Holds the folder table against the type references read from the built game assembly. The table
 * is checked for naming every folder and for pointing only downward, then the references are
 * checked against it both ways, so a reach it does not allow fails and so does an allowed reach
 * that no type makes. The reader is also run over this assembly's own fixture types, because a
 * reader that missed references would let the folder rules pass.
 */
namespace Fusewick.Game.Tests.Layering;

/// <summary>The folders of the game use one another only as docs/ARCHITECTURE.md's table says.</summary>
public class LayeringTests
{
    // GameStatics, at the project's root, names every folder's statics on purpose.
    const string ProjectRoot = "";

    /// <summary>
    /// Read on first use and kept in a static, so the tests share one pass over the assembly.
    /// </summary>
    static readonly Lazy<FolderReferences> Game = new(() => FolderReferences.Read(typeof(GameManager).Assembly.Location, "Fusewick.Game"));
    static readonly LayerTable Table = LayerTable.Read();

    [Fact]
    public void The_table_names_every_folder_of_the_game()
    {
        var unlisted = Game.Value.Types.SelectMany(t => t.Folders).Distinct()
            .Where(f => f != ProjectRoot && !Table.Rows.ContainsKey(f));
        Assert.Empty(unlisted);
    }

    [Fact]
    public void Only_the_statics_list_sits_at_the_root()
    {
        // A nested type is named Outer+Inner, so cutting at the plus lets types nested in
        // GameStatics pass with it.
        var atRoot = Game.Value.Types.Where(t => t.Folders.Contains(ProjectRoot) && t.Type.Split('+')[0] != typeof(GameStatics).FullName).Select(t => t.Type);
        Assert.Empty(atRoot);
    }

    [Fact]
    public void Each_folder_may_use_only_folders_below_it()
    {
        // The row must be strictly lower, so two folders sharing a row may not list each other,
        // and a used folder without a row is reported too.
        var upward = Table.MayUse.SelectMany(p => p.Value.Select(to => (From: p.Key, To: to)))
            .Where(u => !Table.Rows.TryGetValue(u.To, out int row) || row >= Table.Rows[u.From])
            .Select(u => $"{u.From} may use {u.To}");
        Assert.Empty(upward);
    }

    [Fact]
    public void No_folder_uses_one_the_table_does_not_allow()
    {
        var refused = Game.Value.References
            .Where(r => r.From != ProjectRoot && !Table.Allows(r.From, r.To))
            .Select(r => $"{r.From} -> {r.To}: {r.FromType} uses {r.ToType}")
            .Distinct().Order().ToList();
        Assert.True(refused.Count == 0, string.Join("\n", refused));
    }

    [Fact]
    public void Each_type_sits_in_one_folder()
    {
        var split = Game.Value.Types.Where(t => t.Folders.Count > 1).Select(t => $"{t.Type}: {string.Join(", ", t.Folders)}");
        Assert.Empty(split);
    }

    static readonly Lazy<FolderReferences> Fixture = new(() => FolderReferences.Read(typeof(LayeringTests).Assembly.Location, "Layering"));

    /// <summary>
    /// The test matches these names as prefixes, so a reach made from a class nested in the fixture
    /// type counts.
    /// </summary>
    public static TheoryData<string> ReachKinds => new()
    {
        nameof(Lower.BaseTypeReach), nameof(Lower.InterfaceReach), nameof(Lower.FieldReach), nameof(Lower.SignatureReach),
        nameof(Lower.CallReach), nameof(Lower.GenericReach), nameof(Lower.TypeofReach), nameof(Lower.AttributeReach),
        nameof(Lower.LambdaReach), nameof(Lower.FieldUseReach),
    };

    // The reader's own check, on this folder's fixture: each way of using a type is seen.
    [Theory, MemberData(nameof(ReachKinds))]
    public void The_reader_sees_each_way_a_folder_uses_another(string reach) =>
        Assert.Contains(Fixture.Value.References, r => r is { From: "Lower", To: "Upper" } && r.FromType.StartsWith($"{typeof(Lower.BaseTypeReach).Namespace}.{reach}"));

    [Fact]
    public void Every_reach_the_table_still_allows_is_made()
    {
        var made = Game.Value.References.Select(r => (r.From, r.To)).ToHashSet();
        var gone = Table.KnownReaches.Where(k => !made.Contains(k)).Select(k => $"{k.From} -> {k.To}");
        Assert.Empty(gone);
    }
}
