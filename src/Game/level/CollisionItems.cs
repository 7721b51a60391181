using System.Collections;
using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Platform;

namespace ParkingGame.Level;

/// <summary>The failure menu's lines that name the obstacle hit (the level format names the kinds a level file lists).</summary>
public static class HitTexts
{
    /// <summary>An obstacle nothing has named.</summary>
    public static readonly TextKey Unnamed = new("obstacle.an obstacle", "an obstacle");
    public static readonly TextKey HitOne = new("fail.hit", "You hit {what}.");
    public static readonly TextKey HitMany = new("fail.hits", "Hit number {count} was one too many: {what}.");
}

/// <summary>
/// An obstacle of a level. When the player's car runs into it, it counts a hit into the mode's level manager
/// and the lifetime "TotalCollisions", sounds the alarm and updates the hit counter; once the mode's hit limit
/// is reached it fails the level: failure menu, controls hidden, car frozen, "TotalFailed" raised and the
/// manager retired (which also ends its waiting finish checks). After a counted hit the obstacle ignores
/// contacts for 3 seconds. Hits after the attempt is over (scored, timed out or failed) are not counted.
/// </summary>
public abstract class CollisionItemBase<TManager> : Component, IObstacleItem where TManager : ParkingManagerBase
{
    /// <summary>Seconds an obstacle ignores contacts after a counted hit.</summary>
    public const float CoolDownSeconds = 3f;

    private static readonly WaitForSeconds CoolDown = new(CoolDownSeconds);
    private static readonly string[] CountTexts = BuildCounts(10);

    protected CollisionItemBase(int hitLimit)
    {
        HitLimit = hitLimit;
    }

    /// <summary>The hit count at which the level fails.</summary>
    public int HitLimit { get; }

    /// <summary>True while the obstacle is cooling down and cannot count a hit.</summary>
    public bool CanCollid;
    /// <summary>What the obstacle is, as the failure menu names it ("a cone", "a parked car").</summary>
    public TextKey what = HitTexts.Unnamed;

    public string What => what.English;

    /// <summary>The scene's level manager, found by the tag "Manager" at start.</summary>
    protected TManager? Manager { get; set; }

    protected override void Start()
    {
        Manager = Scene.FindWithTag(ParkingManagerBase.ManagerTag)?.GetComponent<TManager>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (CanCollid) return;
        if (collision.SceneObject == null || !collision.SceneObject.CompareTag(Tags.Player)) return;
        var m = Manager;
        // A finished, timed-out or failed attempt stays as it ended.
        if (m == null || m.IsOver) return;
        m.CollisionCount += 1;
        Prefs.AddInt(StoreKeys.TotalCollisions, 1);
        if (m.AlarmSound == null) return;
        m.AlarmSound.Play();
        CanCollid = true;
        StartRoutine(CanCollids());
        if (m.CollistionCountText == null) return;
        int count = m.CollisionCount;
        ParkingManagerBase.SetText(m.CollistionCountText,
            count >= 0 && count < CountTexts.Length ? CountTexts[count] : count.ToString(CultureInfo.InvariantCulture));
        if (count < HitLimit) return;
        m.NameFailure(FailureText(Scene, what, count, HitLimit));
        if (m.FailedMenu == null) return;
        m.FailedMenu.SetActive(true);
        if (m.Controller == null) return;
        m.Controller.SetActive(false);
        if (!ParkingManagerBase.FreezePlayer(Scene)) return;
        Prefs.AddInt(StoreKeys.TotalFailed, 1);
        m.Retire();
    }

    /// <summary>The failure menu's line for the hit that ended the level, in the scene's language.</summary>
    public static string FailureText(Scene scene, TextKey what, int count, int limit)
        => Translate.Text(scene, limit <= 1 ? HitTexts.HitOne : HitTexts.HitMany)
            .Replace("{what}", Translate.Text(scene, what)).Replace("{count}", count.ToString(CultureInfo.InvariantCulture));

    /// <summary>The cool-down: 3 s of game time after a counted hit the obstacle counts again.</summary>
    protected IEnumerator CanCollids()
    {
        yield return CoolDown;
        CanCollid = false;
    }

    private static string[] BuildCounts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}

/// <summary>Something the player's car must not run into, named as the failure menu names it.</summary>
public interface IObstacleItem
{
    string What { get; }
}
