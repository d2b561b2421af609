namespace Varnel.Platform.Maths;

/// <summary>A value at a time; the keys of an envelope or curve, see <see cref="Keyframes"/>.</summary>
public interface IKeyframe
{
    float Time { get; }

    float Value { get; }
}
