/*
 * Checks in two ways that games in one process keep their state apart. One test plays two games at
 * once in different languages and compares what each shows. The other walks the static fields of
 * three assemblies by reflection and lists those that Immutable does not accept. Immutable decides
 * by the declared type of a field, with help from Stateless and the two type lists, so a new kind
 * of static must satisfy one of its rules.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Brisato.UI.Modal;
using Quorlin.Engine;

namespace Quorlin.Game.Tests;

public sealed class RunIsolationTests
{
    [Fact]
    public async Task Two_games_side_by_side_share_nothing()
    {
        static Task<string> Play(string language) => Task.Run(() =>
        {
            // The namespace is needed here because the local function Play hides the class of that
            // name.
            using var game = Tests.Play.Start();
            Localization.CurrentLanguage = language;
            ModalManager.Show("Internet", [new("Retry")], back: true);
            game.Frames(120);
            return $"{ModalManager.openModals.Count} {game.Look()}";
        });

        var results = await Task.WhenAll(Play("Russian"), Play("English"));
        // The leading 1 is the number of open windows. A list shared by both games could hold 2,
        // and a shared language would give both the same text.
        Assert.Equal("1 Нет подключения к интернету. Проверьте соединение и попробуйте снова. | Повторить", results[0]);
        Assert.Equal("1 There is no connection to the internet. Check your connection and try again. | Retry", results[1]);
    }

    [Fact]
    public void No_static_outside_a_run_can_change()
    {
        var assemblies = new[] { typeof(Run).Assembly, typeof(ModalManager).Assembly, typeof(Quorlin.Services.ServicesMarker).Assembly };
        var offenders = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && f.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !Immutable(f))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
            .ToList();
        Assert.Empty(offenders);
    }

    static bool Immutable(FieldInfo f)
    {
        // A field that can be reassigned fails whatever its type is.
        if (!f.IsInitOnly) return false;
        var t = f.FieldType;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(RunLocal<>)) return true;
        // The one binding of a thread to its run.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(AsyncLocal<>) && f.DeclaringType == typeof(Run)) return true;
        // A generic readonly struct does not pass here; it has to be named in ImmutableGenerics,
        // as ImmutableArray is.
        if (t.IsValueType && t.GetCustomAttribute<IsReadOnlyAttribute>() is not null && !t.IsGenericType) return true;
        if (t.IsClass && Stateless(t)) return true;
        return ImmutableTypes.Contains(t) || (t.IsGenericType && ImmutableGenerics.Contains(t.GetGenericTypeDefinition()));
    }

    static bool Stateless(Type t)
    {
        // Reflection does not return the private fields of base classes, so each level of the
        // hierarchy is asked for its own.
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            if (c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length > 0) return false;
        return true;
    }

    static readonly HashSet<Type> ImmutableTypes =
    [
        typeof(System.Text.RegularExpressions.Regex), typeof(System.Text.Json.JsonSerializerOptions), typeof(Material),
        typeof(TimeSpan), typeof(DateTimeOffset),
    ];

    /// <summary>
    /// Matched against the field's declared type: a field declared as IReadOnlyList passes, while
    /// one declared as List is an offender.
    /// </summary>
    static readonly HashSet<Type> ImmutableGenerics =
    [
        typeof(IReadOnlyList<>), typeof(IReadOnlyDictionary<,>), typeof(System.Collections.Immutable.ImmutableArray<>),
        typeof(System.Collections.Frozen.FrozenDictionary<,>), typeof(System.Collections.Frozen.FrozenSet<>),
    ];
}
