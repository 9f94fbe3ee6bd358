/*
 * Reflects over the concrete component types of the game's assembly and fails when two types, or
 * two instance fields of one type, get the same name from DataNames.Of.
 */
using System.Reflection;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>The game's components keep the names their files use, one thing to a name.</summary>
public class DataNameTests
{
    private static readonly Type[] Components = typeof(Battery).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract).ToArray();

    [Fact]
    public void NoTwoComponentsAndNoTwoFieldsOfOneComponentShareADataName()
    {
        var types = Components.GroupBy(DataNames.Of).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(types);
        foreach (var type in Components)
        {
            var fields = new List<FieldInfo>();
            // Private fields of a base class are not returned for a derived type, so the loop
            // climbs level by level, reading declared fields only, until it meets Behaviour or
            // Component.
            for (var t = type; t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType!)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var shared = fields.Where(f => !f.Name.StartsWith('<')).GroupBy(DataNames.Of).Where(g => g.Count() > 1).Select(g => $"{type.Name}.{g.Key}");
            Assert.Empty(shared);
        }
    }
}
