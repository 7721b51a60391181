using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Architecture;

/// <summary>
/// The analyzers find private members nobody uses; this finds the public and internal ones. It reads the IL of
/// every method of the game's assemblies (the engine, the game, the desktop host), of the tests and of the
/// benchmarks, and lists each method, property, event and field of the game's assemblies that none of it names
/// (a hook only the tests or the bench use has its caller there). What is reached another way is skipped:
/// overrides and interface members (called through their base, as the engine calls a component's events),
/// constructors (components are made by type), constants (the compiler copies their values), what the compiler
/// makes, and the entry points listed below with the reason each stays.
/// </summary>
public class UncalledMembersTests
{
    private static readonly Assembly[] Product =
    [
        typeof(World).Assembly,
        typeof(ParkingGame.Scenes.GameScenes).Assembly,
        typeof(ParkingGame.Desktop.DesktopHost).Assembly,
    ];

    /// <summary>The benchmark commands, copied beside the tests by the build: their calls count too.</summary>
    private static Assembly Bench => Assembly.LoadFrom(Path.Combine(AppContext.BaseDirectory, "ParkingGame.Bench.dll"));

    /// <summary>Members nothing names, on purpose: "Type.Member", and why.</summary>
    private static readonly Dictionary<string, string> EntryPoints = Reasons(
        ("the process's entry point", ["Program.Main"]),
        ("operations a scene binds to a button or an ad event by the game's own names; the scenes that would bind these are not built (see each component's summary)",
            ["IdBannerBase.AdRequestBuild", "IdBannerBase.DestroyBannerAd", "IdBannerBase.RequestBannerAd", "ViewBannerBase.RequestBanner",
             "etkisizTus.paraAlininca", "etkisizTus.reklam", "vidoOdulSonu.one", "zorpreklam.DestroyBannerAd", "add.OnRelease", "debug_text.debug_t"]),
        ("fields and references a scene fills by the game's own names, kept for the scenes that set them",
            ["sahnesonuReklami.adBanner", "SmoothFollow.isBraking", "SmoothFollow.smoothRotation", "TouchOrbitCamera.canDrag", "add.canDrag",
             "LevelSelectScreen.currentMenu", "LevelSelectScreen.nextMenu", "yenilesahneyi.yenile",
             "CollisionItem2.triggerManager2", "CollisionItem3.triggerManager3", "CollisionItem4.triggerManager4",
             "CollisionItemBaslangic.triggerManagerBaslangic", "CollisionItemZaman.triggerManagerZaman", "CollisionItemz.triggerManagerz"]),
        ("each mode's four hit counters by the game's own names (Collision + suffix + n), read through the mode's base",
            [.. Modes("ParkingManager2", "Collision2"), .. Modes("ParkingManager3", "Collision3"), .. Modes("ParkingManager4", "Collision4"),
             .. Modes("ParkingManagerBaslangic", "CollisionBaslangic"), .. Modes("ParkingManagerZaman", "CollisionZaman"), .. Modes("ParkingManagerz", "Collisionz")]),
        ("the ad networks' and the path package's own interfaces, which the game calls only in part",
            ["BannerView.IsLoaded", "BannerView.OnAdFailedToLoad", "BannerView.OnAdLoaded", "BannerView.Slot", "Reward.Amount", "Reward.Type", "SmoothPath.Path", "AdServices.World"]),
        ("the engine's general surface of scene objects, transforms, bodies, colliders, input, widgets and routines, there for any component as the engine's own is",
            ["Button.RemoveAllListeners", "CharacterController.SimpleMove", "Collider.Layer",
             "Collision.Transform", "Component.Destroy", "Component.GetComponentInChildren", "Component.HasStarted", "DebugLog.Clear", "GraphicsSettings.Changed",
             "InputScript.Commands", "InputState.AnyKeyDown", "InputState.GetKeyUp", "InputState.GetMouseButtonUp",
             "KeyBindings.Primary", "KeyBindings.Secondary", "LoadOperation.SceneName", "Mesh.MarkChanged", "Texture.MarkChanged", "Notice.Args",
             "PhysicsWorld.Raycast", "Rigidbody.AddImpulse", "Rigidbody.AngularDamping", "Rigidbody.Colliders", "Rigidbody.InterpolatedRotation", "Rigidbody.Rotation",
             "RoutineState.Handle", "Scene.BuildIndex", "Transform.InverseTransformDirection", "Transform.Root", "Transform.Rotate",
             "Transform.RotateAround", "Transform.Translate", "Transform.WorldToLocalMatrix", "UiPlace.Around", "UiSystem.DrawOrderCanvas", "UiSystem.ScreenWidth"]),
        ("the autopilot's own record of a drive, beside the report's figures", ["AutopilotDriver.Replans"]));

    private static Dictionary<string, string> Reasons(params (string Why, string[] Members)[] groups)
    {
        var d = new Dictionary<string, string>();
        foreach (var (why, members) in groups) foreach (var m in members) d.Add(m, why);
        return d;
    }

    private static string[] Modes(string manager, string prefix) => [.. Enumerable.Range(0, 4).Select(n => $"{manager}.{prefix}{n}")];

    [Fact]
    public void Every_public_and_internal_member_of_the_game_has_a_caller()
    {
        var uncalled = Uncalled(Product, Product.Append(typeof(UncalledMembersTests).Assembly).Append(Bench));
        var unexplained = uncalled.Where(m => !EntryPoints.ContainsKey(m.Key)).Select(m => m.Full).Order(StringComparer.Ordinal).ToList();
        Assert.True(unexplained.Count == 0, $"{unexplained.Count} members have no caller (remove them, or list them with the reason they stay):\n" + string.Join("\n", unexplained));
    }

    [Fact]
    public void The_check_finds_a_public_method_a_field_and_a_property_nobody_names_and_not_what_is_named()
    {
        Fixture.Use(new Fixture());
        var found = Uncalled([typeof(UncalledMembersTests).Assembly], [typeof(UncalledMembersTests).Assembly])
            .Where(m => m.Key.StartsWith(nameof(Fixture) + ".", StringComparison.Ordinal)).Select(m => m.Key).Order(StringComparer.Ordinal);
        Assert.Equal(["Fixture.Forgotten", "Fixture.ForgottenField", "Fixture.ForgottenProperty"], found);
    }

    /// <summary>Half of it is named by the test below, the other half by nothing.</summary>
    internal sealed class Fixture
    {
#pragma warning disable CS0649 // never set: that is what the check is to find
        public int ForgottenField, NamedField;
#pragma warning restore CS0649
        public int ForgottenProperty { get; set; }
        public int NamedProperty { get; set; }
        public void Forgotten() { }
        public void Named() { }
        public override string ToString() => "";
        public const int Constant = 1;

        internal static void Use(Fixture f) { f.Named(); f.NamedField = f.NamedProperty; }
    }

    /// <summary>The members of <paramref name="checkedAssemblies"/> that no IL of <paramref name="callers"/> names: "Type.Member" and the full name.</summary>
    private static List<(string Key, string Full)> Uncalled(IEnumerable<Assembly> checkedAssemblies, IEnumerable<Assembly> callers)
    {
        var used = new HashSet<(Module, int)>();
        foreach (var a in callers)
            foreach (var t in Types(a))
                foreach (var m in t.GetMembers(All))
                    if (m is MethodBase mb && mb.DeclaringType == t) NamedBy(mb, used);

        var uncalled = new List<(string, string)>();
        foreach (var a in checkedAssemblies)
            foreach (var t in Types(a))
            {
                if (Generated(t)) continue;
                foreach (var m in t.GetMembers(All))
                    if (m.DeclaringType == t && Checked(m) && !Used(m, used))
                        uncalled.Add(($"{t.Name}.{m.Name}", $"{t.FullName}.{m.Name} ({m.MemberType})"));
            }
        return uncalled;
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Types(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    // A source generator's code (the level reader's JSON metadata, the regular expressions) is made at compile time too.
    private static bool Generated(MemberInfo m) => m.Name.Contains('<') || m.IsDefined(typeof(CompilerGeneratedAttribute), false)
        || m.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute), false);

    /// <summary>Whether a member is one this check speaks for: public or internal, declared here, not reached another way.</summary>
    private static bool Checked(MemberInfo m)
    {
        if (Generated(m)) return false;
        switch (m)
        {
            case ConstructorInfo: return false;
            case MethodInfo mi:
                if (mi.IsSpecialName) return false; // accessors go with their property or event
                if (mi.IsVirtual || mi.IsAbstract) return false;
                if (mi.DeclaringType!.IsSubclassOf(typeof(Delegate))) return false;
                return Visible(mi.IsPublic, mi.IsAssembly, mi.IsFamilyOrAssembly);
            case PropertyInfo pi:
                var acc = pi.GetAccessors(true);
                if (acc.Any(x => x.IsVirtual || x.IsAbstract)) return false;
                return acc.Any(x => Visible(x.IsPublic, x.IsAssembly, x.IsFamilyOrAssembly));
            case EventInfo ei:
                var add = ei.GetAddMethod(true)!;
                return !add.IsVirtual && Visible(add.IsPublic, add.IsAssembly, add.IsFamilyOrAssembly);
            case FieldInfo fi:
                if (fi.IsLiteral || fi.DeclaringType!.IsEnum) return false;
                return Visible(fi.IsPublic, fi.IsAssembly, fi.IsFamilyOrAssembly);
            default: return false;
        }
    }

    private static bool Visible(bool isPublic, bool isAssembly, bool isFamilyOrAssembly) => isPublic || isAssembly || isFamilyOrAssembly;

    private static bool Used(MemberInfo m, HashSet<(Module, int)> used) => m switch
    {
        PropertyInfo p => p.GetAccessors(true).Any(a => used.Contains((a.Module, a.MetadataToken))),
        EventInfo e => new[] { e.GetAddMethod(true), e.GetRemoveMethod(true), e.GetRaiseMethod(true) }.Any(a => a != null && used.Contains((a.Module, a.MetadataToken))),
        _ => used.Contains((m.Module, m.MetadataToken)),
    };

    // ---- reading IL ----

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static UncalledMembersTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op; else TwoByte[v & 0xff] = op;
        }
    }

    /// <summary>Adds every method and field that the body of <paramref name="method"/> names (calls, loads, stores, delegates made of it).</summary>
    private static void NamedBy(MethodBase method, HashSet<(Module, int)> used)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { return; }
        if (il == null) return;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op = il[i] == 0xfe ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    try
                    {
                        var m = method.Module.ResolveMember(token, typeArgs, methodArgs);
                        if (m is MethodBase or FieldInfo) used.Add((m.Module, m.MetadataToken));
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMemberException or TypeLoadException or FileNotFoundException) { }
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + BitConverter.ToInt32(il, i) * 4; break;
                default: i += 4; break; // branch targets, 32-bit numbers, strings, types, signatures
            }
        }
    }
}
