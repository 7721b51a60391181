using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// Mode Zaman ("Against the clock": park before the time runs out).
// Its own classes name only the mode, its coin fields, its hit limit and its stored fields: the behaviour
// is in the base classes of level/ and menus/, its keys in its entry of GameModes, its binding in ModeClasses.

/// <summary>Level manager of mode Zaman. Its time texts show the time only, without a label.</summary>
public sealed class ParkingManagerZaman : ParkingManagerBase
{
    /// <summary>
    /// Most levels this mode may have. Its best-time keys carry no mode suffix ("Dakika" + n), so from
    /// level 20 on they would share keys with the levels of modes 2, 3 and 4 ("Dakika" + 20 = "Dakika2" + 0).
    /// </summary>
    public const int MaxLevels = GameMode.ZamanMaxLevels;

    public ParkingManagerZaman() : base(GameModes.Zaman, timeLabels: false) { }

    public int CollisionZaman0 { get => CoinField(0); set => SetCoinField(0, value); }
    public int CollisionZaman1 { get => CoinField(1); set => SetCoinField(1, value); }
    public int CollisionZaman2 { get => CoinField(2); set => SetCoinField(2, value); }
    public int CollisionZaman3 { get => CoinField(3); set => SetCoinField(3, value); }
}

public sealed class ParkingTriggerZaman : ParkingTriggerBase<ParkingManagerZaman> { }

public sealed class TriggerFrontBackZaman : TriggerFrontBackBase<ParkingManagerZaman> { }

/// <summary>Obstacle of mode Zaman: three hits are survived, the fourth fails the level.</summary>
public sealed class CollisionItemZaman : CollisionItemBase<ParkingManagerZaman>
{
    public CollisionItemZaman() : base(hitLimit: 4) { }
    public ParkingManagerZaman? triggerManagerZaman { get => Manager; set => Manager = value; }
}

public sealed class SuccessZaman : SuccessBase<ParkingManagerZaman> { public SuccessZaman() : base(GameModes.Zaman) { } }

public sealed class LevelLoaderZaman : LevelLoaderBase { public LevelLoaderZaman() : base(GameModes.Zaman.CurrentLevelKey) { } }

public sealed class LevelSelectZaman : LevelSelectScreen
{
    public int quib;
    public int quibID;
    public LevelSelectZaman() : base(GameModes.Zaman, "Day_ZamanaKarsi") { }
    protected override ref int OpenLevelCount => ref quib;
    protected override ref int PressedLevel => ref quibID;
}
