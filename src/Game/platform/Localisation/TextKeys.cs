using System.Reflection;
using ParkingGame.Engine;

namespace ParkingGame.Platform.Localisation;

/// <summary>
/// The key list: every wording that code declares where it uses it, as a <see cref="TextKey"/> or a
/// <see cref="NoticeWording"/> in a static field (alone, or in an array or list), found in the assemblies
/// given. It is what the check that every language has every key reads; labels carry their keys on their
/// translators, and keys made from data (modes, levels, paints) come with that data.
/// </summary>
public static class TextKeys
{
    /// <summary>One declared wording and the type that declares it.</summary>
    public readonly record struct Declaration(string Key, string English, bool IsNotice, Type DeclaredIn);

    /// <summary>The assemblies of the engine and the game.</summary>
    public static IEnumerable<Assembly> GameAssemblies() => [typeof(NoticeWording).Assembly, typeof(TextKeys).Assembly];

    /// <summary>
    /// Every wording declared in <paramref name="assemblies"/>, in the order of their types and fields: a static
    /// field that holds a <see cref="TextKey"/>, a <see cref="NoticeWording"/> or a record with text-key
    /// properties (a house ad's card), alone or in an array or list.
    /// </summary>
    public static IEnumerable<Declaration> Declared(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(statics))
                {
                    if (field.IsLiteral || !Holds(field.FieldType)) continue;
                    var value = field.GetValue(null);
                    if (value is System.Collections.IEnumerable items)
                    {
                        foreach (var item in items)
                            foreach (var d in In(item, type)) yield return d;
                    }
                    else
                    {
                        foreach (var d in In(value, type)) yield return d;
                    }
                }
            }
    }

    /// <summary>
    /// The static fields of generic types that hold wordings: their values depend on the type's arguments, so
    /// the key list can't read them. Declare such a wording in a type that is not generic.
    /// </summary>
    public static IEnumerable<string> InGenericTypes(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (type.ContainsGenericParameters)
                    foreach (var field in type.GetFields(statics))
                        if (!field.IsLiteral && Holds(field.FieldType)) yield return type.Name + "." + field.Name;
    }

    private static IEnumerable<Declaration> In(object? value, Type declaredIn)
    {
        switch (value)
        {
            case null: yield break;
            case TextKey t: yield return new(t.Key, t.English, false, declaredIn); yield break;
            case NoticeWording n: yield return new(n.Key, n.English, true, declaredIn); yield break;
        }
        foreach (var p in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.PropertyType == typeof(TextKey) && p.GetValue(value) is TextKey t)
                yield return new(t.Key, t.English, false, declaredIn);
    }

    private static bool Holds(Type t) => IsWording(t) || (ElementOf(t) is { } e && IsWording(e));

    private static bool IsWording(Type t) =>
        t == typeof(TextKey) || t == typeof(NoticeWording)
        || (t != typeof(string) && Array.Exists(t.GetProperties(BindingFlags.Public | BindingFlags.Instance), p => p.PropertyType == typeof(TextKey)));

    private static Type? ElementOf(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return t.GetGenericArguments()[0];
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return i.GetGenericArguments()[0];
        return null;
    }
}
