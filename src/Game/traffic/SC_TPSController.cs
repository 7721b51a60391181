using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Traffic;

/// <summary>
/// A walker seen from behind, moved through the character capsule on its object: "Vertical" and "Horizontal"
/// walk it along its own axes while it stands on ground, a held "Jump" jumps, gravity pulls it down, "Mouse X"
/// turns it and "Mouse Y" tilts the camera mount within <see cref="lookXLimit"/>. Off the ground it keeps the
/// horizontal speed it left with. With <see cref="canMove"/> off only gravity acts.
/// </summary>
public sealed class SC_TPSController : Component
{
    public float speed = 7.5f;
    public float jumpSpeed = 8f;
    public float gravity = 20f;
    public Transform? playerCameraParent;
    public float lookSpeed = 2f;
    public float lookXLimit = 60f;

    private CharacterController? characterController;
    private Vector3 moveDirection;
    private Vector2 rotation;

    /// <summary>When false, walking, jumping and looking are ignored; gravity still acts.</summary>
    [System.ComponentModel.Browsable(false)]
    public bool canMove = true;

    /// <summary>Velocity kept between frames, metres per second.</summary>
    public Vector3 MoveDirection => moveDirection;
    /// <summary>x: tilt of the camera mount, y: heading of the body, degrees.</summary>
    public Vector2 LookRotation => rotation;

    protected override void Start()
    {
        characterController = GetComponent<CharacterController>();
        rotation.Y = Transform.EulerAngles.Y;
    }

    protected override void Update()
    {
        var cc = characterController;
        if (cc == null) return;
        float dt = Time.DeltaTime;
        if (cc.IsGrounded)
        {
            Vector3 forward = Transform.Forward, right = Transform.Right;
            float a = canMove ? speed * Input.GetAxis(Axis.Vertical) : 0f;
            float b = canMove ? speed * Input.GetAxis(Axis.Horizontal) : 0f;
            moveDirection = forward * a + right * b;
            if (Input.GetButton(InputButton.Jump) && canMove) moveDirection.Y = jumpSpeed;
        }
        moveDirection.Y -= gravity * dt;
        cc.Move(moveDirection * dt);

        if (!canMove) return;
        // Turning with the mouse wants the pointer held in the window (a menu or dialog gets it back).
        Input.HoldPointer();
        rotation.Y += Input.GetAxis(Axis.MouseX) * lookSpeed;
        rotation.X -= Input.GetAxis(Axis.MouseY) * lookSpeed;
        rotation.X = Mathx.Clamp(rotation.X, -lookXLimit, lookXLimit);
        if (playerCameraParent != null) playerCameraParent.LocalRotation = Mathx.Euler(rotation.X, 0, 0);
        Transform.Rotation = Mathx.Euler(0, rotation.Y, 0);
    }
}
