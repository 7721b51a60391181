using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Desktop;

/// <summary>
/// Two worlds of their own, run on spare cores while the window opens and the saved progress is read: one
/// builds the scene the game starts in and runs a few frames of it, the other a few frames of a box falling
/// onto the ground. The code that builds, starts and updates that scene, and the physics step and its
/// contacts, is then compiled by the time the game's own worker and first frame run it, instead of on their
/// way. The worlds keep their progress in memory and have no data folder, so they write nothing; a warm-up
/// that fails leaves the start as it was.
/// What no world without a window reaches, the window's, the renderer's and the interface's own code, is
/// compiled ahead as it stands, on a few more spare cores: that is most of what the game's thread would
/// otherwise compile between the window opening and the first frame shown.
/// </summary>
internal static class StartWarmUp
{
    private const string FallScene = "StartWarmUp";
    private const int Frames = 4;

    /// <summary>Spare cores the host's code is compiled on: two are done before the window has opened; more take cores from the window's opening and the start's worker.</summary>
    private const int HostCompilers = 2;

    /// <param name="firstScene">The scene the game starts in (the first of the list when null).</param>
    public static void Begin(string? firstScene)
    {
        Task.Run(() => Run(GameScenes.Create(), firstScene));
        Task.Run(() =>
        {
            var host = HostMethods();
            for (int part = 1; part < HostCompilers; part++)
            {
                int first = part;
                Task.Run(() => Compile(host, first, HostCompilers));
            }
            Compile(host, 0, HostCompilers);
        });
        Task.Run(() => Run(new SceneList().Add(FallScene, scene =>
        {
            scene.CreateObject("Ground").AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 20f));
            var box = scene.CreateObject("Box");
            box.Transform.Position = new Vector3(0f, 1.2f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }), FallScene));
    }

    /// <summary>
    /// Every method of this assembly's that can be compiled without being called: not abstract, not generic,
    /// not a native function or a native entry point, not made by the runtime (a delegate's Invoke).
    /// </summary>
    internal static List<MethodBase> HostMethods()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        var methods = new List<MethodBase>();
        foreach (var type in typeof(DesktopHost).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var m in type.GetMethods(declared))
                if (Compilable(m)) methods.Add(m);
            foreach (var c in type.GetConstructors(declared))
                if (Compilable(c)) methods.Add(c);
        }
        return methods;
    }

    private static bool Compilable(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters
        && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (m.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) == 0
        && !m.IsDefined(typeof(UnmanagedCallersOnlyAttribute), inherit: false);

    /// <summary>Compiles every <paramref name="step"/>-th method from <paramref name="first"/> on; one that can't be compiled is left for its first call.</summary>
    private static void Compile(List<MethodBase> methods, int first, int step)
    {
        for (int i = first; i < methods.Count; i += step)
        {
            try { RuntimeHelpers.PrepareMethod(methods[i].MethodHandle); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
        }
    }

    private static void Run(SceneList scenes, string? scene)
    {
        try
        {
            using var prefs = PreferenceStore.InMemory();
            var world = new World(scenes, prefs);
            world.Start(scene != null && scenes.IndexOf(scene) >= 0 ? scene : null);
            for (int i = 0; i < Frames; i++) world.Frame(1f / 60f);
            world.Shutdown();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { }
    }
}
