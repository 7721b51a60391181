using ParkingGame.Engine;
using ParkingGame.Platform;

namespace ParkingGame.Level;

/// <summary>Which end of the spot an end trigger watches.</summary>
public enum TriggerType
{
    Front = 0,
    Back = 1,
}

/// <summary>
/// A corner trigger of a parking spot: while the car (tagged "Player") or its trailer ("Trailer") is inside
/// the volume it keeps one of the manager's corner flags set, chosen by <see cref="tNum"/> (1 drives t0,
/// 2 t1, 3 t2, 4 t3; any other number drives nothing). Stay sets the flag every physics step; exit clears it.
/// </summary>
public abstract class ParkingTriggerBase<TManager> : Component where TManager : ParkingManagerBase
{
    public const string TrailerTag = "Trailer";

    /// <summary>Which corner flag this trigger drives (1 to 4).</summary>
    public int tNum;
    /// <summary>The level manager whose flag is set.</summary>
    public TManager? tManager;

    protected override void OnTriggerStay(Collider other)
    {
        if (Counts(other)) SetFlag(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Counts(other)) SetFlag(false);
    }

    private static bool Counts(Collider other) => other.SceneObject.CompareTag(Tags.Player) || other.SceneObject.CompareTag(TrailerTag);

    private void SetFlag(bool inside)
    {
        var m = tManager;
        if (m == null) return;
        switch (tNum)
        {
            case 1: m.t0 = inside; break;
            case 2: m.t1 = inside; break;
            case 3: m.t2 = inside; break;
            case 4: m.t3 = inside; break;
        }
    }
}

/// <summary>
/// An end trigger of a parking spot: a trigger of type Front sets the manager's tFront while a marker tagged
/// "Front" has entered and not left it; a trigger of type Back does the same for "Back" and tBack (every
/// value other than Front counts as Back). It answers enter and exit only.
/// </summary>
public abstract class TriggerFrontBackBase<TManager> : Component where TManager : ParkingManagerBase
{
    public const string FrontTag = "Front";
    public const string BackTag = "Back";

    /// <summary>The level manager whose flag is set.</summary>
    public TManager? manager;
    /// <summary>Which end this trigger watches.</summary>
    public TriggerType triggerType;

    protected override void OnTriggerEnter(Collider other) => Handle(other, true);

    protected override void OnTriggerExit(Collider other) => Handle(other, false);

    private void Handle(Collider other, bool inside)
    {
        var m = manager;
        if (m == null) return;
        if (triggerType == TriggerType.Front)
        {
            if (other.SceneObject.CompareTag(FrontTag)) m.tFront = inside;
        }
        else if (other.SceneObject.CompareTag(BackTag))
        {
            m.tBack = inside;
        }
    }
}
