/*
 * Checks by reflection that GameStatics.Reset returns the game's writable statics to null or their
 * default, and that booting a game starts from that cleared state. One test fills the fields
 * found, resets and inspects them again; the other plants stale state, boots and looks at what has
 * registered.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Ropeway.Boot;
using Ropeway.Level;

namespace Ropeway.Tests.Boot;

/// <summary>Every mutable static of the game is cleared by <see cref="GameStatics.Reset"/>; none can be added and forgotten.</summary>
[Collection("Game")]
public sealed class GameStaticsTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, even a failed one, so planted values do not reach the next
    /// test in the collection.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Readonly and const fields are left out because they cannot be reassigned. The
    /// compiler-generated filter looks at types, not fields, so the backing fields of static
    /// auto-properties stay in.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(gamemanager).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral);

    [Fact]
    public void Reset_clears_every_mutable_static_of_the_game()
    {
        var fields = MutableStatics().ToList();
        // The registrations known today are among them (the scan finds fields, auto-properties included).
        Assert.Contains(fields, f => f.DeclaringType == typeof(gamemanager) && f.Name == nameof(gamemanager.Instance));
        Assert.Contains(fields, f => f.DeclaringType == typeof(Ropeway.Hazards.camerashake));
        foreach (var f in fields)
        {
            var type = f.FieldType;
            // A class instance is made without running its constructor, so filling a field has no
            // side effects.
            object? value = type == typeof(bool) ? true
                : type.IsValueType ? Activator.CreateInstance(type)
                : RuntimeHelpers.GetUninitializedObject(type.IsAbstract ? typeof(object) : type);
            // Any other value type, such as int, would be filled with its default and look cleared
            // even if Reset missed it, so the test fails here and names the field.
            Assert.True(type.IsValueType ? type == typeof(bool) : !type.IsAbstract, $"{f.DeclaringType}.{f.Name}: a static of type {type} the test cannot fill");
            f.SetValue(null, value);
        }

        StateDump.AddSection("stale", _ => 1);
        GameStatics.Reset();

        foreach (var f in fields)
        {
            var v = f.GetValue(null);
            Assert.True(v == null || v.Equals(f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null), $"{f.DeclaringType}.{f.Name} is not cleared by GameStatics.Reset");
        }

        Assert.Empty(StateDump.ExtraSections);
    }

    [Fact]
    public void A_booted_game_registers_its_sections_again()
    {
        StateDump.AddSection("stale", _ => 1);
        // A level left from an earlier game: creating the new one must clear it, and the first
        // tick then registers the new level.
        gamemanager.Instance = RuntimeHelpers.GetUninitializedObject(typeof(gamemanager)) as gamemanager;
        using var shipped = new ShippedGame();
        Assert.Null(gamemanager.Instance);
        shipped.Game.Tick(ShippedGame.Dt);
        Assert.Same(shipped.Game, gamemanager.Instance?.Game);
        var names = StateDump.ExtraSections.Select(s => s.Name).ToList();
        Assert.DoesNotContain("stale", names);
        Assert.Contains("level", names);
        Assert.Contains("hazards", names);
    }
}
