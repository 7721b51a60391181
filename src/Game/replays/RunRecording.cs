using System.Security.Cryptography;
using System.Text;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Replays;

/// <summary>One frame of a recorded attempt: the frame's time (as the host stepped it), what the car was asked, and where it stood after.</summary>
public readonly record struct RunFrame(float FrameTime, float Throttle, float Brake, float Steer, bool Handbrake, float X, float Z, float Yaw)
{
    public DriveInput Input => new(Throttle, Brake, Steer, Handbrake);
}

/// <summary>
/// An attempt at a level, frame by frame: the car's input (which, with the same frame times, drives the
/// same attempt again: the game steps deterministically) and its pose, for a ghost or a trace.
/// </summary>
public sealed class RunRecording
{
    /// <summary>The file format's version; a file of another version is refused.</summary>
    public const int Version = 1;
    private static readonly byte[] Magic = "PKRUN"u8.ToArray();
    /// <summary>More frames than this (an hour at 60 frames a second) is no file of ours.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    public RunRecording(string mode, int level, int capacity = 0) : this(mode, level, new List<RunFrame>(capacity)) { }

    /// <summary>A recording that fills <paramref name="frames"/>, emptied first (room made for an earlier attempt, used again).</summary>
    public RunRecording(string mode, int level, List<RunFrame> frames)
    {
        Mode = mode;
        Level = level;
        frames.Clear();
        Frames = frames;
    }

    public string Mode { get; }
    public int Level { get; }
    public List<RunFrame> Frames { get; }

    /// <summary>Game seconds the attempt took to park (the level's clock at the finish).</summary>
    public double Seconds { get; set; }

    /// <summary>The file of a level's best run, in the data folder.</summary>
    public static string BestRunPath(string dataDirectory, string mode, int level)
        => Path.Combine(dataDirectory, "runs", $"best-{mode.ToLowerInvariant()}-{level + 1}.run");

    /// <summary>
    /// Writes the recording with its checksum, through a new temporary file renamed over the old one, so a crash
    /// never leaves half a file and a link put at either name is replaced, never written through.
    /// </summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        PlainFile.WriteDurably(path, ToBytes());
    }

    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(Mode);
            w.Write(Level);
            w.Write(Seconds);
            w.Write(Frames.Count);
            foreach (var f in Frames)
            {
                w.Write(f.FrameTime); w.Write(f.Throttle); w.Write(f.Brake); w.Write(f.Steer); w.Write(f.Handbrake);
                w.Write(f.X); w.Write(f.Z); w.Write(f.Yaw);
            }
        }
        var data = body.ToArray();
        var sum = SHA256.HashData(data);
        var result = new byte[data.Length + sum.Length];
        data.CopyTo(result, 0);
        sum.CopyTo(result, data.Length);
        return result;
    }

    /// <summary>
    /// Reads a recording of the given level; a damaged, truncated, altered or foreign file gives null and the
    /// reason in <paramref name="error"/>.
    /// </summary>
    /// <remarks><paramref name="newer"/> says the file is of a later version of the game.</remarks>
    public static RunRecording? Read(byte[] bytes, string mode, int level, out string? error, out bool newer)
    {
        error = null;
        newer = false;
        if (bytes.Length < Magic.Length + 32 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { error = "it is not a recorded run"; return null; }
        var data = bytes.AsSpan(0, bytes.Length - 32);
        if (!SHA256.HashData(data).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32))) { error = "its checksum does not match (the file is damaged, cut short or was changed)"; return null; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, data.Length), Encoding.UTF8);
            r.ReadBytes(Magic.Length);
            int version = r.ReadInt32();
            if (version > Version)
            {
                newer = true;
                error = $"it was kept by a newer version of the game (its version {version}, this game reads version {Version})";
                return null;
            }
            if (version != Version) { error = $"it is of version {version}, this game reads version {Version}"; return null; }
            string m = r.ReadString();
            int l = r.ReadInt32();
            if (m != mode || l != level) { error = $"it holds a run of {Quoted.Cut(m)} level {l + 1}"; return null; }
            double seconds = r.ReadDouble();
            // No park takes no time.
            if (!double.IsFinite(seconds) || seconds <= 0) { error = "its time is no time"; return null; }
            int n = r.ReadInt32();
            if (n < 0 || n > MaxFrames) { error = $"it claims {n} frames"; return null; }
            var rec = new RunRecording(m, l, n) { Seconds = seconds };
            for (int i = 0; i < n; i++)
            {
                var f = new RunFrame(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadBoolean(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (!IsPlausible(f))
                {
                    error = $"frame {i + 1} holds values no run has";
                    return null;
                }
                rec.Frames.Add(f);
            }
            if (r.BaseStream.Position != data.Length) { error = "it has bytes after its last frame"; return null; }
            // The clock runs only while the attempt's frames do: a time longer than all of them together is made up.
            double framed = 0;
            foreach (var f in rec.Frames) framed += f.FrameTime;
            if (seconds > framed + TimeSlack) { error = $"its time ({seconds:0.##} s) is longer than its frames ({framed:0.##} s)"; return null; }
            return rec;
        }
        catch (EndOfStreamException) { error = "it ends before its last frame"; return null; }
        // A length or a name that no writer of ours makes (the reader's own checks refuse it).
        catch (Exception ex) when (ex is IOException or FormatException) { error = "it is not laid out as a recorded run"; return null; }
    }

    /// <summary>
    /// Values a recorded frame can hold: a frame time the engine steps, and numbers for the input and the pose
    /// (the input is not held to the pedals' travel: the keys and the on-screen buttons together steer past it).
    /// </summary>
    private static bool IsPlausible(RunFrame f)
        => f.FrameTime >= 0 && f.FrameTime <= 1 && float.IsFinite(f.Throttle) && float.IsFinite(f.Brake) && float.IsFinite(f.Steer)
           && float.IsFinite(f.X) && float.IsFinite(f.Z) && float.IsFinite(f.Yaw);

    /// <summary>Seconds a run's time may run past the sum of its frames' times (rounding, the clock's last step).</summary>
    private const double TimeSlack = 0.05;

    /// <summary>Bytes a recorded run may hold: an hour of frames is about 7 MB.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Reads the level's best run from its file; none when there is no file, null with a reason when it is bad.</summary>
    public static RunRecording? Load(string path, string mode, int level, out string? error) => Load(path, mode, level, out error, out _);

    /// <summary>
    /// As <see cref="Load(string, string, int, out string?)"/>; <paramref name="newer"/> says the file is of a later
    /// version of the game. Only a regular file is read (a pipe or a device in its place is refused unopened),
    /// and no more of it than a run can hold.
    /// </summary>
    public static RunRecording? Load(string path, string mode, int level, out string? error, out bool newer)
    {
        error = null;
        newer = false;
        if (PlainFile.KindOf(path) == PlainFile.Kind.Missing && !PlainFile.IsLink(path)) return null;
        byte[] bytes;
        try { bytes = PlainFile.ReadBytes(path, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { error = ex.Message; return null; }
        return Read(bytes, mode, level, out error, out newer);
    }
}
