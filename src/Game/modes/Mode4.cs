using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// Mode 4 ("Town": through town traffic to the spot).
// Its own classes name only the mode, its coin fields, its hit limit and its stored fields: the behaviour
// is in the base classes of level/ and menus/, its keys in its entry of GameModes, its binding in ModeClasses.

/// <summary>
/// Level manager of mode 4, the town. Mode 4 has no manager class of its own; its levels are served by the
/// shared manager on mode 4's row of keys ("Level4", "Dakika4" + n, "Saniye4" + n, "Stars4" + n), so its
/// level-select screen shows progress like the others.
/// </summary>
public sealed class ParkingManager4 : ParkingManagerBase
{
    public ParkingManager4() : base(GameModes.Mode4, timeLabels: true) { }

    public int Collision40 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collision41 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collision42 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collision43 { get => CoinField(3); set => SetCoinField(3, value); }
}

// Mode 4 (the town): the shared triggers on mode 4's manager.
public sealed class ParkingTrigger4 : ParkingTriggerBase<ParkingManager4> { }

public sealed class TriggerFrontBack4 : TriggerFrontBackBase<ParkingManager4> { }

/// <summary>Obstacle of mode 4 (the town): busy streets, so three hits are survived and the fourth fails the level.</summary>
public sealed class CollisionItem4 : CollisionItemBase<ParkingManager4>
{
    public CollisionItem4() : base(hitLimit: 4) { }
    public ParkingManager4? triggerManager4 { get => Manager; set => Manager = value; }
}

/// <summary>Result screen of mode 4 (the town), on mode 4's keys.</summary>
public sealed class Success4 : SuccessBase<ParkingManager4> { public Success4() : base(GameModes.Mode4) { } }

public sealed class LevelLoader4 : LevelLoaderBase { public LevelLoader4() : base(GameModes.Mode4.CurrentLevelKey) { } }

public sealed class LevelSelect4 : LevelSelectScreen
{
    public int quib4;
    public int quib4ID;
    public LevelSelect4() : base(GameModes.Mode4, "4") { }
    protected override ref int OpenLevelCount => ref quib4;
    protected override ref int PressedLevel => ref quib4ID;
}
