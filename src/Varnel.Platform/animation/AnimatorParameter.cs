namespace Varnel.Platform.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

/// <summary>A named input of a controller with the value a fresh animator starts from.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
