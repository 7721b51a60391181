using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

// The players' own levels ("My levels" and the editor's test drive): a level pack whose levels come from the data
// folder's levels folder, on keys of its own under "custom." that no mode's key begins with. The first counted hit
// fails a level, as in the modes with rows of cars.

/// <summary>Level manager of the players' own levels, on their own keys.</summary>
public sealed class ParkingManagerCustom : ParkingManagerBase
{
    public ParkingManagerCustom() : base(GameModes.Custom, timeLabels: true) { }
}

public sealed class ParkingTriggerCustom : ParkingTriggerBase<ParkingManagerCustom> { }
public sealed class TriggerFrontBackCustom : TriggerFrontBackBase<ParkingManagerCustom> { }

public sealed class CollisionItemCustom : CollisionItemBase<ParkingManagerCustom>
{
    public CollisionItemCustom() : base(hitLimit: 1) { }
}

public sealed class SuccessCustom : SuccessBase<ParkingManagerCustom> { public SuccessCustom() : base(GameModes.Custom) { } }

public sealed class LevelLoaderCustom : LevelLoaderBase { public LevelLoaderCustom() : base(GameModes.Custom.CurrentLevelKey) { } }

public sealed class LevelSelectCustom : LevelSelectScreen
{
    public int openCustom;
    public int pressedCustom;
    public LevelSelectCustom() : base(GameModes.Custom, GameModes.Custom.SceneName) { }
    protected override ref int OpenLevelCount => ref openCustom;
    protected override ref int PressedLevel => ref pressedCustom;
}
