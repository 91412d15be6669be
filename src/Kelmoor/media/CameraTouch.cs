using System.Numerics;
using Kelmoor.Platform;

namespace Kelmoor.Media;

/// <summary>
/// Turns the panorama camera: with the phone's gyroscope when it has one, otherwise by a finger drag (a full-width drag
/// turns 180°, a full-height drag tilts 90°). On the desktop the arrow keys turn it too and the wheel changes the field of view.
/// The tilt is held within ±90°: beyond straight up or down the world would stand on its head.
/// </summary>
public class CameraTouch : Component
{
    public const float KeyDegreesPerSecond = 60f;

    /// <summary>The largest tilt up or down, in degrees.</summary>
    public const float MaxPitch = 90f;

    public Button? resetPosButton;
    public Vector3 firstpoint;
    public Vector3 secondpoint;
    public float xAngle;
    public float yAngle;
    public float xAngTemp;
    public float yAngTemp;

    /// <summary>The camera: the panorama view it turns.</summary>
    public PanoramaView camera = null!;

    private static readonly Quaternion GyroParent = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    private bool _gyro;

    protected override void Start()
    {
        xAngle = 0;
        yAngle = 0;
        camera.Rotation = Quaternion.Identity;
        resetPosButton?.OnClick.AddListener(ResetPosition);
        var g = Gyroscope.Current;
        _gyro = g.IsSupported;
        if (_gyro) g.Enabled = true;
    }

    protected override void Update()
    {
        if (_gyro)
        {
            var a = Gyroscope.Current.Attitude;
            camera.Rotation = GyroParent * new Quaternion(a.X, a.Y, -a.Z, -a.W);
            return;
        }
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                firstpoint = new Vector3(touch.Position, 0);
                xAngTemp = xAngle;
                yAngTemp = yAngle;
            }
            if (touch.Phase == TouchPhase.Moved)
            {
                secondpoint = new Vector3(touch.Position, 0);
                xAngle = xAngTemp - 180f * (secondpoint.X - firstpoint.X) / Display.Width;
                yAngle = ClampPitch(yAngTemp + 90f * (secondpoint.Y - firstpoint.Y) / Display.Height);
                Apply();
            }
        }
        KeysAndWheel();
    }

    // The desktop's stand-ins for turning the phone: arrows turn, the wheel zooms.
    private void KeysAndWheel()
    {
        float step = KeyDegreesPerSecond * Time.UnscaledDeltaTime;
        float dx = (Input.GetKey(Key.Right) ? step : 0) - (Input.GetKey(Key.Left) ? step : 0);
        float dy = (Input.GetKey(Key.Down) ? step : 0) - (Input.GetKey(Key.Up) ? step : 0);
        if (dx != 0 || dy != 0)
        {
            xAngle += dx;
            yAngle = ClampPitch(yAngle + dy);
            Apply();
        }
        float wheel = Input.ScrollDelta;
        if (wheel != 0) camera.FieldOfView -= wheel * 5f;
    }

    private void Apply() => camera.SetAngles(yAngle, xAngle);

    public static float ClampPitch(float pitch) => Math.Clamp(pitch, -MaxPitch, MaxPitch);

    public void ResetPosition()
    {
        if (_gyro) return;
        xAngle = yAngle = xAngTemp = yAngTemp = 0;
        camera.Rotation = Quaternion.Identity;
    }

    protected override void OnDisable()
    {
        if (_gyro) Gyroscope.Current.Enabled = false;
    }
}
