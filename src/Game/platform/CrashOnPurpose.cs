using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Platform;

/// <summary>Where <see cref="CrashOnPurpose"/> stops the game.</summary>
public enum CrashPlace { GameThread, AdWorker }

/// <summary>
/// The developer option --crash-test: stops the game on purpose, to try the crash report. Its first frame stores
/// <see cref="BeforeKey"/> (committed as that frame ends); on its third it throws on the game's thread in the
/// middle of a frame that has just stored <see cref="HalfDoneKey"/>, which must never reach the disk, or has a
/// load on the ad networks' worker throw there.
/// </summary>
public sealed class CrashOnPurpose : Component
{
    public const string BeforeKey = "crash_test.before";
    public const string HalfDoneKey = "crash_test.half_done";

    public CrashPlace Place;
    private int _frames;

    protected override void Update()
    {
        _frames++;
        if (_frames == 1) Prefs.SetInt(BeforeKey, 1);
        if (_frames != 3) return;
        if (Place == CrashPlace.AdWorker)
        {
            AdServices.For(World).Worker.Schedule(0, static () => throw new CrashTestException("the ad worker"));
            return;
        }
        Prefs.SetInt(HalfDoneKey, 1);
        throw new CrashTestException("the game's thread");
    }
}

/// <summary>The error --crash-test stops the game with.</summary>
public sealed class CrashTestException(string where) : FatalException($"a crash on purpose on {where} (--crash-test)");
