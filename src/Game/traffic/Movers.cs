using System.Globalization;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Platform;

// The scenes know these components by their all-lower-case names.
#pragma warning disable CS8981

namespace ParkingGame.Traffic;

/// <summary>
/// A test body that jumps straight up at 10 m/s when "Jump" is pressed and, from its first jump on, writes its
/// height to the debug log about every 10 s of physics time.
/// </summary>
public sealed class da : Component
{
    public const float JumpSpeed = 10f;
    public const float LogInterval = 10f;

    public Rigidbody? rb;
    private float time;
    private bool isMoving;
    private bool isJumpPressed;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void Update() => isJumpPressed = Input.GetButtonDown(InputButton.Jump);

    protected override void FixedUpdate()
    {
        // The press is not cleared here: every physics step before the next frame applies it again.
        if (isJumpPressed)
        {
            if (rb != null) rb.Velocity = new Vector3(0, JumpSpeed, 0);
            isMoving = true;
            Debug.Info("jump");
        }
        if (isMoving)
        {
            time += Time.FixedDeltaTime;
            if (time > LogInterval)
            {
                Debug.Info(Transform.Position.Y.ToString(CultureInfo.InvariantCulture) + " : " + time.ToString(CultureInfo.InvariantCulture));
                time = 0f;
            }
        }
    }
}

/// <summary>Turns its object to face the player's car, smoothly or at once; it never moves it.</summary>
public sealed class asd : Component
{
    public Transform? target;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;

    protected override void Start() => target = Scene.FindWithTag(Tags.Player)?.Transform;

    protected override void Update()
    {
        var t = target;
        if (t == null || t.SceneObject.IsDestroyed) return;
        if (smoothRotation)
        {
            var wanted = Mathx.LookRotation(t.Position - Transform.Position, t.Up);
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, wanted, Time.DeltaTime * rotationDamping);
        }
        else Transform.LookAt(t.Position, t.Up);
    }
}

/// <summary>An empty component that holds <see cref="FollowPlayer"/>.</summary>
public sealed class asdc : Component
{
    /// <summary>Keeps its object on <see cref="player"/>'s position, its scale held between 1 and 15 (tested on x only).</summary>
    public sealed class FollowPlayer : Component
    {
        public const float MinScale = 1f;
        public const float MaxScale = 15f;

        public Transform? target;
        public SceneObject? player;
        private Vector3 playerPos;

        // The player's car is found once; only a car that was destroyed is looked for again.
        protected override void Start() => target = Scene.FindWithTag(Tags.Player)?.Transform;

        protected override void Update()
        {
            if (target != null && target.SceneObject.IsDestroyed) target = Scene.FindWithTag(Tags.Player)?.Transform;
            if (Transform.LocalScale.X <= MinScale) Transform.LocalScale = new Vector3(MinScale);
            if (Transform.LocalScale.X >= MaxScale) Transform.LocalScale = new Vector3(MaxScale);
            if (player == null || player.IsDestroyed) return;
            playerPos = player.Transform.Position;
            Transform.Position = playerPos;
        }
    }
}

/// <summary>
/// Sits behind a target at a fixed distance, its height eased towards the target's plus <see cref="height"/>.
/// It never turns its object, so the heading it sits along is worked out afresh each frame a share of the way
/// from its own unchanging heading to the target's; with a share of 1 or more it is exactly behind.
/// </summary>
public sealed class zzz : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Transform? targeta;

    protected override void LateUpdate()
    {
        var t = target;
        if (t == null || t.SceneObject.IsDestroyed) return;
        float wantedYaw = t.EulerAngles.Y;
        float wantedHeight = t.Position.Y + height;
        float dt = Time.DeltaTime;
        float yaw = Mathx.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float y = Mathx.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);
        Vector3 p = t.Position - Mathx.Rotate(Mathx.Euler(0, yaw, 0), Vector3.UnitZ) * distance;
        p.Y = y;
        Transform.Position = p;
        if (targeta == null || targeta.SceneObject.IsDestroyed) targeta = Scene.FindWithTag(Tags.Player)?.Transform;
    }
}
