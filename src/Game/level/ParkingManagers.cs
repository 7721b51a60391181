namespace ParkingGame.Level;

// Each mode's level manager: its keys, the names of its four coin fields (0, 1, 2 and 3 hits) and
// whether its time texts carry labels. The behaviour is in ParkingManagerBase.

/// <summary>Level manager of mode 2.</summary>
public sealed class ParkingManager2 : ParkingManagerBase
{
    public ParkingManager2() : base(ModeProfile.Mode2, timeLabels: true) { }

    public int Collision20 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collision21 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collision22 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collision23 { get => CoinField(3); set => SetCoinField(3, value); }
}

/// <summary>Level manager of mode 3.</summary>
public sealed class ParkingManager3 : ParkingManagerBase
{
    public ParkingManager3() : base(ModeProfile.Mode3, timeLabels: true) { }

    public int Collision30 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collision31 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collision32 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collision33 { get => CoinField(3); set => SetCoinField(3, value); }
}

/// <summary>Level manager of mode Baslangic.</summary>
public sealed class ParkingManagerBaslangic : ParkingManagerBase
{
    public ParkingManagerBaslangic() : base(ModeProfile.Baslangic, timeLabels: true) { }

    public int CollisionBaslangic0 { get => CoinField(0); set => SetCoinField(0, value); }
    public int CollisionBaslangic1 { get => CoinField(1); set => SetCoinField(1, value); }
    public int CollisionBaslangic2 { get => CoinField(2); set => SetCoinField(2, value); }
    public int CollisionBaslangic3 { get => CoinField(3); set => SetCoinField(3, value); }
}

/// <summary>Level manager of mode Zaman. Its time texts show the time only, without a label.</summary>
public sealed class ParkingManagerZaman : ParkingManagerBase
{
    /// <summary>
    /// Most levels this mode may have. Its best-time keys carry no mode suffix ("Dakika" + n), so from
    /// level 20 on they would share keys with the levels of modes 2, 3 and 4 ("Dakika" + 20 = "Dakika2" + 0).
    /// </summary>
    public const int MaxLevels = ModeProfile.ZamanMaxLevels;

    public ParkingManagerZaman() : base(ModeProfile.Zaman, timeLabels: false) { }

    public int CollisionZaman0 { get => CoinField(0); set => SetCoinField(0, value); }
    public int CollisionZaman1 { get => CoinField(1); set => SetCoinField(1, value); }
    public int CollisionZaman2 { get => CoinField(2); set => SetCoinField(2, value); }
    public int CollisionZaman3 { get => CoinField(3); set => SetCoinField(3, value); }
}

/// <summary>Level manager of mode z.</summary>
public sealed class ParkingManagerz : ParkingManagerBase
{
    public ParkingManagerz() : base(ModeProfile.Z, timeLabels: true) { }

    public int Collisionz0 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collisionz1 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collisionz2 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collisionz3 { get => CoinField(3); set => SetCoinField(3, value); }
}

/// <summary>
/// Level manager of mode 4, the town. Mode 4 has no manager class of its own; its levels are served by the
/// shared manager on mode 4's row of keys ("Level4", "Dakika4" + n, "Saniye4" + n, "Stars4" + n), so its
/// level-select screen shows progress like the others.
/// </summary>
public sealed class ParkingManager4 : ParkingManagerBase
{
    public ParkingManager4() : base(ModeProfile.Mode4, timeLabels: true) { }

    public int Collision40 { get => CoinField(0); set => SetCoinField(0, value); }
    public int Collision41 { get => CoinField(1); set => SetCoinField(1, value); }
    public int Collision42 { get => CoinField(2); set => SetCoinField(2, value); }
    public int Collision43 { get => CoinField(3); set => SetCoinField(3, value); }
}

/// <summary>Level manager of the daily challenge, on the daily's own keys.</summary>
public sealed class ParkingManagerDaily : ParkingManagerBase
{
    public ParkingManagerDaily() : base(ModeProfile.Daily, timeLabels: true) { }
}
