namespace Varnel.Control;

/// <summary>
/// Trauma shake of the object it sits on: strength is trauma to a power, motion comes from smooth
/// noise, trauma drains one unit per second. Only the change from last frame's shake is applied,
/// so motion made by others (the rig above) is never overwritten and the pose comes back exactly.
/// </summary>
public sealed class CameraShakeReciever : Component
{
    // The shake's fields keep the names the design gives them, against the usual style.
#pragma warning disable IDE1006
    public float _trauma;
    public Vector3 _lastPosition;
    public Vector3 _lastRotation;
    public float TraumaExponent = 1f;
    public Vector3 MaximumAngularShake = new(5f, 5f, 5f);
    public Vector3 MaximumTranslationShake = new(0.75f, 0.75f, 0.75f);
#pragma warning restore IDE1006

    public void InduceStress(float Stress) => _trauma = Math.Clamp(_trauma + Stress, 0f, 1f);

    protected override void Update()
    {
        float s = MathF.Pow(_trauma, TraumaExponent);
        if (s > 0f)
        {
            var p0 = _lastPosition;
            var r0 = _lastRotation;
            float tau = Time.TimeSinceStart * 25f;
            Span<float> n = stackalloc float[6];
            for (int i = 0; i < 6; i++) n[i] = 2f * Noise.Perlin(i, tau) - 1f;
            _lastPosition = new Vector3(MaximumTranslationShake.X * n[0], MaximumTranslationShake.Y * n[1], MaximumTranslationShake.Z * n[2]) * s;
            _lastRotation = new Vector3(MaximumAngularShake.X * n[3], MaximumAngularShake.Y * n[4], MaximumAngularShake.Z * n[5]) * s;
            Transform.LocalPosition += _lastPosition - p0;
            Transform.LocalRotation = Rotations.Euler(Transform.LocalEulerAngles + (_lastRotation - r0));
            _trauma = Math.Clamp(_trauma - Time.DeltaTime, 0f, 1f);
            return;
        }
        if (_lastPosition.LengthSquared() < 1e-10f && _lastRotation.LengthSquared() < 1e-10f) return;
        Transform.LocalPosition -= _lastPosition;
        Transform.LocalRotation = Rotations.Euler(Transform.LocalEulerAngles - _lastRotation);
        _lastPosition = Vector3.Zero;
        _lastRotation = Vector3.Zero;
    }
}
