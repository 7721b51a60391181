using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// Mode z ("Parallel": slot in at the kerb between parked cars).
// Its own classes name only the mode, its coin fields, its hit limit and its stored fields: the behaviour
// is in the base classes of level/ and menus/, its keys in its entry of GameModes, its binding in ModeClasses.

/// <summary>Level manager of mode z.</summary>
public sealed class ParkingManagerz : ParkingManagerBase
{
    public ParkingManagerz() : base(GameModes.Z, timeLabels: true) { }

    public int Collisionz0 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collisionz1 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collisionz2 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collisionz3 { get => CoinField(3); set => SetCoinField(3, value); }
}

public sealed class ParkingTriggerz : ParkingTriggerBase<ParkingManagerz> { }

public sealed class TriggerFrontBackz : TriggerFrontBackBase<ParkingManagerz> { }

/// <summary>Obstacle of mode z: three hits are survived, the fourth fails the level.</summary>
public sealed class CollisionItemz : CollisionItemBase<ParkingManagerz>
{
    public CollisionItemz() : base(hitLimit: 4) { }
    public ParkingManagerz? triggerManagerz { get => Manager; set => Manager = value; }
}

public sealed class Successz : SuccessBase<ParkingManagerz> { public Successz() : base(GameModes.Z) { } }

public sealed class LevelLoaderz : LevelLoaderBase { public LevelLoaderz() : base(GameModes.Z.CurrentLevelKey) { } }

public sealed class LevelSelectz : LevelSelectScreen
{
    public int quibz;
    public int quibzID;
    public LevelSelectz() : base(GameModes.Z, "z") { }
    protected override ref int OpenLevelCount => ref quibz;
    protected override ref int PressedLevel => ref quibzID;
}
