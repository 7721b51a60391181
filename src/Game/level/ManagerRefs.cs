using ParkingGame.Engine;

namespace ParkingGame.Level;

/// <summary>
/// The scene objects, labels and sounds a level manager is given by its scene; the manager takes them all
/// at once with <see cref="ParkingManagerBase.SetReferences"/>.
/// </summary>
public sealed class ManagerRefs
{
    public SceneObject? FinishMenu, TimerCountMen, Controller, FailedMenu, Helper, TimeDownMenu;
    public SceneObject? star1, star2, star3;
    public Label? CountDownText, CollistionCountText, FinishScoreText, bestTime, currentTime, _text;
    public AudioSource? AlarmSound;
    public AudioClip? clipSucces, clipLost;
    /// <summary>Failure-menu line that says what ended the level.</summary>
    public Label? failReasonText;
    /// <summary>The HUD's elapsed clock; stopped when the level ends and shown on the finish menu of an untimed level.</summary>
    public Timer? levelClock;
}
