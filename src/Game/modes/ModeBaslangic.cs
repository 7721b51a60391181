using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// Mode Baslangic ("Beginner": wide spots to learn the controls).
// Its own classes name only the mode, its coin fields, its hit limit and its stored fields: the behaviour
// is in the base classes of level/ and menus/, its keys in its entry of GameModes, its binding in ModeClasses.

/// <summary>Level manager of mode Baslangic.</summary>
public sealed class ParkingManagerBaslangic : ParkingManagerBase
{
    public ParkingManagerBaslangic() : base(GameModes.Baslangic, timeLabels: true) { }

    public int CollisionBaslangic0 { get => CoinField(0); set => SetCoinField(0, value); }
    public int CollisionBaslangic1 { get => CoinField(1); set => SetCoinField(1, value); }
    public int CollisionBaslangic2 { get => CoinField(2); set => SetCoinField(2, value); }
    public int CollisionBaslangic3 { get => CoinField(3); set => SetCoinField(3, value); }
}

public sealed class ParkingTriggerBaslangic : ParkingTriggerBase<ParkingManagerBaslangic> { }

public sealed class TriggerFrontBackBaslangic : TriggerFrontBackBase<ParkingManagerBaslangic> { }

/// <summary>Obstacle of mode Baslangic: the first counted hit fails the level.</summary>
public sealed class CollisionItemBaslangic : CollisionItemBase<ParkingManagerBaslangic>
{
    public CollisionItemBaslangic() : base(hitLimit: 1) { }
    public ParkingManagerBaslangic? triggerManagerBaslangic { get => Manager; set => Manager = value; }
}

public sealed class SuccessBaslangic : SuccessBase<ParkingManagerBaslangic> { public SuccessBaslangic() : base(GameModes.Baslangic) { } }

public sealed class LevelLoaderBaslangic : LevelLoaderBase { public LevelLoaderBaslangic() : base(GameModes.Baslangic.CurrentLevelKey) { } }

public sealed class LevelSelectBaslangic : LevelSelectScreen
{
    public int quibbaslangic;
    public int quibbaslangicID;
    public LevelSelectBaslangic() : base(GameModes.Baslangic, "Baslangic") { }
    protected override ref int OpenLevelCount => ref quibbaslangic;
    protected override ref int PressedLevel => ref quibbaslangicID;
}
