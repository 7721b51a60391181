using System.Globalization;
using ParkingGame.Engine;

namespace ParkingGame.PrefsWriter;

/// <summary>
/// Writes a stream of committed frames into the preference store of the folder it is given, printing the frame
/// number after each commit, until it is killed. Each frame raises "Counter" and adds "Entry" + n and "Half" + n.
/// It continues from the stored counter, so several runs extend one stream.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: ParkingGame.PrefsWriter DATA_DIR");
            return 1;
        }
        var diagnostics = new Diagnostics();
        diagnostics.PlayerNotice += message =>
        {
            Console.Error.WriteLine("notice: " + message);
            Environment.Exit(2);
        };
        using var store = PreferenceStoreFactory.Open(args[0], diagnostics);
        var stdout = Console.Out;
        for (int n = store.GetInt("Counter") + 1; ; n++)
        {
            string text = n.ToString(CultureInfo.InvariantCulture);
            store.SetInt("Counter", n);
            store.SetString("Entry" + text, "entry " + text);
            store.SetFloat("Half" + text, n * 0.5f);
            store.Commit();
            stdout.WriteLine(text);
            stdout.Flush();
        }
    }
}
