/*
 * Creates each plain component of the game assembly on a template, copies it with Instantiate, and
 * compares the fields of the two by reference. A field holding the very same object in both is
 * reported unless it carries SharedByCopiesAttribute.
 */
using System.Reflection;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Common;

public class TemplateCopyTests
{
    // A component field initialised with a plain object would be shared by the template and every copy
    // made from it; such a field has to say which it means.
    [Fact]
    public void No_game_component_silently_shares_a_plain_object_with_its_copies()
    {
        using var host = new HeadlessHost();
        var parent = GameObject.CreateTemplate("Copies");
        var shared = new List<string>();
        var game = typeof(GameManager).Assembly;
        foreach (var type in game.GetTypes().Where(IsPlainComponent))
        {
            var original = GameObject.CreateTemplate(type.Name).AddComponent(type);
            var copy = EngineObject.Instantiate(original, parent.Transform);
            // Goes up through the base classes, since private fields of a base class are not
            // listed for the derived type, and stops where the game assembly ends.
            for (var t = type; t is not null && t.Assembly == game; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Value types are copied by assignment, strings cannot change, and references
                    // to engine objects are outside this rule.
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(EngineObject).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsDefined(typeof(SharedByCopiesAttribute))) continue;
                    var value = f.GetValue(original);
                    if (value is not null && ReferenceEquals(value, f.GetValue(copy))) shared.Add($"{t.Name}.{f.Name}");
                }
        }
        Assert.Empty(shared);
    }

    static bool IsPlainComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null;
}
