namespace Varnel.Tests.Desktop;

/// <summary>A test of the desktop executable: skipped, not passed, without a display or a build of it.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute(bool needsDisplay = true) => Skip = DesktopSmokeTests.WhyNot(needsDisplay)!;
}

/// <summary>A table of desktop checks, skipped as a whole without a display or a build of the executable.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute(bool needsDisplay = true) => Skip = DesktopSmokeTests.WhyNot(needsDisplay)!;
}
