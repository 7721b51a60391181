/*
 * Has the runtime compile each method that StartWarmUp.HostMethods returns, gathering failures by
 * name so that one run shows them all.
 */
using System.Runtime.CompilerServices;
using ParkingGame.Desktop;

namespace ParkingGame.Tests.Desktop;

public class StartWarmUpTests
{
    [Fact]
    public void Every_method_the_start_compiles_ahead_compiles_and_the_frame_is_among_them()
    {
        var methods = StartWarmUp.HostMethods();
        var failures = new List<string>();
        foreach (var m in methods)
        {
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception ex) { failures.Add($"{m.DeclaringType}.{m.Name}: {ex.GetType().Name}"); }
        }
        Assert.Empty(failures);
        // An empty list would pass the check above, so a known method is asked for.
        Assert.Contains(methods, m => m.DeclaringType == typeof(DesktopHost) && m.Name == nameof(DesktopHost.Frame));
    }
}
