/*
 * Covers the naming side of the touch controls: the key and root object a control reports, and the
 * CodeIdentifier helpers that test text as identifiers or turn it into them. The control test
 * needs a TouchWorld, while the identifier tests are plain string checks.
 */
using Fusewick.Engine;
using Tandrel;
using Tandrel.Utility;

namespace Fusewick.Game.Tests.TouchInput;

public class ControlBaseTests
{
    /// <summary>
    /// The search for the root climbs through the inactive panel to the marked group. Without a
    /// mark above it, a control is its own root.
    /// </summary>
    [Fact]
    public void A_control_names_its_key_and_finds_the_marked_root_of_its_group()
    {
        using var w = new TouchWorld();
        var group = new GameObject("Left hand");
        group.AddComponent<RootMark>();
        var panel = new GameObject("Panel", group.Transform);
        panel.SetActive(false);
        var inside = new GameObject("Stick", panel.Transform).AddComponent<Probe>();
        var loose = new GameObject("Loose").AddComponent<Probe>();

        Assert.Same(group, inside.Root);
        Assert.Same(loose.GameObject, loose.Root);
        Assert.EndsWith(", InputKey: Probe", loose.ToString());
        Assert.False(loose.Invalid);
        EngineObject.DestroyImmediate(loose.GameObject);
        Assert.True(loose.Invalid);
    }

    /// <summary>
    /// Characters that don't fit are dropped and a leading digit gets an underscore, so "2nd key"
    /// becomes "_2ndkey". Type names also raise the first letter.
    /// </summary>
    [Theory]
    [InlineData("Move", true, "Move", "Move")]
    [InlineData("2nd key", false, "_2ndkey", "_2ndkey")]
    [InlineData("jump-up!", false, "jumpup", "Jumpup")]
    [InlineData("snake_case", true, "snake_case", "Snake_case")]
    public void Identifiers_are_tested_and_made_from_any_text(string text, bool proper, string identifier, string typeName)
    {
        Assert.Equal(proper, CodeIdentifier.IsProperIdentifier(text));
        Assert.Equal(identifier + "Key", CodeIdentifier.MakeIdentifier(text, "Key"));
        Assert.Equal(typeName, CodeIdentifier.MakeTypeName(text));
    }

    /// <summary>
    /// A doubled dot leaves an empty part in the namespace, which is refused although a wholly
    /// empty text passes.
    /// </summary>
    [Fact]
    public void Empty_texts_pass_the_lenient_tests_but_cannot_become_identifiers()
    {
        Assert.True(CodeIdentifier.IsEmptyOrProperIdentifier(""));
        Assert.True(CodeIdentifier.IsEmptyOrProperNamespace("Tandrel.Controls"));
        Assert.False(CodeIdentifier.IsEmptyOrProperNamespace("Tandrel..Controls"));
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => CodeIdentifier.MakeIdentifier("")).ParamName);
    }
}
