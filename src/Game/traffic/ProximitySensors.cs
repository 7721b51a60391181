using ParkingGame.Engine;
using ParkingGame.Platform;

// The scenes know these components by their all-lower-case names.
#pragma warning disable CS8981

namespace ParkingGame.Traffic;

/// <summary>A trigger volume that beeps whenever anything enters it; plays overlap rather than cut each other off.</summary>
public sealed class parkSensor : Component
{
    public const float VolumeScale = 0.7f;

    public AudioClip? triggerSound;
    private AudioSource? audioSource;

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerSound != null && audioSource != null) audioSource.PlayOneShot(triggerSound, VolumeScale);
    }
}

/// <summary>
/// A trigger volume that shows <see cref="target"/> while the player's car is inside. Anything leaving hides
/// it, even while the car is still inside.
/// </summary>
public sealed class qwe : Component
{
    public SceneObject? target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) target?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other) => target?.SetActive(false);
}
