/*
 * Each frame OnUpdate hands the stick's axes to the motor, and OnLateUpdate then places the camera
 * at the offset OnStart measured. SetSpeed changes the motor's top speed and the label, and
 * OnStart calls it once so the two agree from the beginning. NextLanguage steps through the
 * platform's language list.
 */
using System.Globalization;
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>Drives the demo walker from the joystick, camera-relative, and keeps the camera behind it; the demo panel's
/// button clicks, its language button switches language and its slider sets the walking speed.</summary>
public sealed class DemoController : Component
{
    public CharacterMotor? Motor;
    public Joystick? Stick;
    public Camera? Camera;
    public Slider? SpeedSlider;
    public Text? SpeedLabel;
    public AudioClip? Click;
    public AudioSource? ClickSource;
    private Vector3 _cameraOffset;
    /// <summary>
    /// Speed on the label, in tenths; -1 lets a first speed of 0 still be written.
    /// </summary>
    private int _shownSpeedTenths = -1;

    protected override void OnStart()
    {
        // Measured once in world space, so the camera does not turn with the walker.
        if (Camera is not null) _cameraOffset = Camera.Transform.Position - Transform.Position;
        SetSpeed(Motor?.MaxSpeed ?? 5f);
    }

    protected override void OnUpdate()
    {
        if (Motor is null || Stick is null) return;
        Motor.SetInputs(Stick.Vertical, Stick.Horizontal);
    }

    protected override void OnLateUpdate()
    {
        if (Camera is null) return;
        Camera.Transform.Position = Transform.Position + _cameraOffset;
    }

    public void PlayClick()
    {
        if (ClickSource is not null && Click is not null) ClickSource.PlayOneShot(Click);
    }

    public void NextLanguage()
    {
        PlayClick();
        ILocalization loc = World!.System<PlatformServices>().Localization;
        IReadOnlyList<string> languages = loc.Languages;
        if (languages.Count == 0) return;
        int i = 0;
        for (int k = 0; k < languages.Count; k++)
        {
            if (languages[k] == loc.CurrentLanguage) i = k;
        }
        // The modulo wraps the last language to the first: with three, index 2 gives 3 % 3 = 0. An
        // unlisted current language counts as index 0.
        loc.CurrentLanguage = languages[(i + 1) % languages.Count];
    }

    public void SetSpeed(float speed)
    {
        if (Motor is not null) Motor.MaxSpeed = speed;
        // Comparing whole tenths avoids rebuilding the text for invisible changes: 3.12 and 3.14
        // both give 31, shown as 3.1 m/s.
        int tenths = (int)MathF.Round(speed * 10f);
        if (SpeedLabel is null || tenths == _shownSpeedTenths) return;
        _shownSpeedTenths = tenths;
        SpeedLabel.Content = (tenths / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " m/s";
    }
}
