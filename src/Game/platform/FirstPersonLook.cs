using System.Numerics;
using Nightward.Engine;
using Nightward.Framework.UI;

namespace Nightward.Platform;

/// <summary>
/// Walk-and-look for a camera: click to capture the mouse, move it to look, WASD to walk (Shift runs),
/// Escape to let the mouse go. Walking stays inside a box so the camera cannot leave the room. While a window is
/// shown (the menu over the start room) the mouse is the window's: a click never captures it, and a window that
/// opens lets it go.
/// </summary>
public sealed class FirstPersonLook : Behaviour
{
    public float lookSensitivity = 0.12f;

    public float walkSpeed = 2.2f;

    public float runSpeed = 4.5f;

    public Vector3 boundsMin = new(-100f, -100f, -100f);

    public Vector3 boundsMax = new(100f, 100f, 100f);

    private float yaw;
    private float pitch;

    protected override void Start()
    {
        var e = transform.eulerAngles;
        yaw = e.Y;
        pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void Update()
    {
        bool windowShown = UIController.Instance.WinCount > 0;
        if (Cursor.lockState == CursorLockMode.Locked)
        {
            if (Input.GetKeyDown(KeyCode.Escape) || windowShown)
            {
                Cursor.lockState = CursorLockMode.None;
                Cursor.visible = true;
            }
            else
            {
                var d = Input.mouseDelta;
                yaw = Mathf.Repeat(yaw + d.X * lookSensitivity, 360f);
                pitch = Mathf.Clamp(pitch + d.Y * lookSensitivity, -85f, 85f);
                transform.rotation = QuaternionExt.Euler(pitch, yaw, 0f);
            }
        }
        else if (Input.GetMouseButtonDown(0) && !windowShown)
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
        }

        if (windowShown)
            return;
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow))
            move.Z += 1f;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow))
            move.Z -= 1f;
        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow))
            move.X += 1f;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow))
            move.X -= 1f;
        if (move == Vector3.Zero)
            return;

        // Walk on the floor plane: only the heading turns the movement, never the pitch.
        var heading = QuaternionExt.Euler(0f, yaw, 0f);
        float speed = Input.GetKey(KeyCode.LeftShift) ? runSpeed : walkSpeed;
        var step = Vector3.Transform(Vector3.Normalize(move), heading) * speed * Time.deltaTime;
        transform.position = Vector3.Clamp(transform.position + step, boundsMin, boundsMax);
    }
}
