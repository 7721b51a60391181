using System.Runtime.CompilerServices;
using ParkingGame.Engine;

namespace ParkingGame.Preferences;

/// <summary>
/// One setting the player keeps between runs: its stored key, its default, and how a stored value is read and
/// checked. A value the setting can't use (damaged, out of range, of another type) reads as the default and is
/// left in the store as it is.
/// </summary>
public abstract class Setting
{
    protected Setting(string key) { Key = key; }

    /// <summary>The stored key; its name never changes, as players' saved settings rely on it.</summary>
    public string Key { get; }

    public override string ToString() => Key;
}

/// <summary>An on/off choice stored as a number: <see cref="OnValue"/> is on, <see cref="OffValue"/> off, anything else the default.</summary>
public sealed class OnOffSetting : Setting
{
    public OnOffSetting(string key, bool defaultValue, int onValue = 1, int offValue = 0) : base(key)
    {
        Default = defaultValue;
        OnValue = onValue;
        OffValue = offValue;
    }

    public bool Default { get; }
    public int OnValue { get; }
    public int OffValue { get; }

    public bool Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(Key)) return Default;
        int v = prefs.GetInt(Key, int.MinValue);
        return v == OnValue || (v != OffValue && Default);
    }

    public void Write(PreferenceStore prefs, bool on) => prefs.SetInt(Key, on ? OnValue : OffValue);
}

/// <summary>A number held to a range; a damaged (not finite) one reads as the default, one out of range as the nearest end.</summary>
public sealed class NumberSetting : Setting
{
    public NumberSetting(string key, float defaultValue, float min, float max) : base(key)
    {
        Default = defaultValue;
        Min = min;
        Max = max;
    }

    public float Default { get; }
    public float Min { get; }
    public float Max { get; }

    /// <summary>A value as the setting keeps it: held to the range, the default for one that is not a number.</summary>
    public float Check(float value) => float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Default;

    public float Read(PreferenceStore prefs) => Check(prefs.GetFloat(Key, Default));

    public void Write(PreferenceStore prefs, float value) => prefs.SetFloat(Key, Check(value));
}

/// <summary>One of the values of <typeparamref name="T"/>, stored as its number; a number that names none reads as the default.</summary>
public sealed class ChoiceSetting<T> : Setting where T : struct, Enum
{
    public ChoiceSetting(string key, T defaultValue) : base(key)
    {
        if (Enum.GetUnderlyingType(typeof(T)) != typeof(int)) throw new ArgumentException($"{typeof(T).Name} is not stored as an int", nameof(T));
        Default = defaultValue;
    }

    public T Default { get; }

    public T Read(PreferenceStore prefs)
    {
        T d = Default;
        int v = prefs.GetInt(Key, Unsafe.As<T, int>(ref d));
        T value = Unsafe.As<int, T>(ref v);
        // An unknown stored number reads as the default rather than keeping a choice the game can't show.
        return Enum.IsDefined(value) ? value : Default;
    }

    public void Write(PreferenceStore prefs, T value) => prefs.SetInt(Key, Unsafe.As<T, int>(ref value));
}

/// <summary>One of a few names, stored as text; none stored, or a name not among them, reads as none (-1).</summary>
public sealed class NameSetting : Setting
{
    public NameSetting(string key, params string[] names) : base(key) { Names = names; }

    /// <summary>The names the setting takes, in the order its drop-down or buttons show them.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>Position of the stored name in <see cref="Names"/>, or -1.</summary>
    public int Read(PreferenceStore prefs)
    {
        string s = prefs.GetString(Key);
        for (int i = 0; i < Names.Count; i++) if (s == Names[i]) return i;
        return -1;
    }

    /// <summary>Stores the name at <paramref name="index"/>; an index out of range stores nothing.</summary>
    public void Write(PreferenceStore prefs, int index)
    {
        if ((uint)index < (uint)Names.Count) prefs.SetString(Key, Names[index]);
    }
}

/// <summary>
/// Two keyboard keys for one action, packed in one number (the first key in the low byte); a number that
/// names a key the game doesn't know reads as the default pair.
/// </summary>
public sealed class KeyPairSetting : Setting
{
    public KeyPairSetting(string key, Engine.Key primary, Engine.Key secondary = Engine.Key.None) : base(key) { Default = (primary, secondary); }

    public (Engine.Key Primary, Engine.Key Secondary) Default { get; }

    public (Engine.Key Primary, Engine.Key Secondary) Read(PreferenceStore prefs)
    {
        int v = prefs.GetInt(Key, -1);
        if (v < 0 || v > 0xffff) return Default;
        Engine.Key a = (Engine.Key)(v & 0xff), b = (Engine.Key)((v >> 8) & 0xff);
        if ((a != Engine.Key.None && !Valid(a)) || (b != Engine.Key.None && !Valid(b))) return Default;
        return (a, b);
    }

    public void Write(PreferenceStore prefs, Engine.Key primary, Engine.Key secondary) => prefs.SetInt(Key, (int)primary | ((int)secondary << 8));

    /// <summary>True for a key a player can bind.</summary>
    public static bool Valid(Engine.Key k) => k > Engine.Key.None && k < Engine.Key.Count;
}
