namespace Varnel.Modes.Runner;

/// <summary>What a gate does to the runner's point value.</summary>
public enum GateType
{
    multiply = 0,
    divide = 1,
    add = 2,
    subtract = 3,
}
