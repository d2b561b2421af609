using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// The runner's two steering schemes, chosen in the pause panel or the debug panel and kept for
/// every runner scene: the stick (the shell's joystick, also A/D and a gamepad) or swerve.
/// </summary>
public static class RunnerControls
{
    public const string SwerveKey = "Runner_swerve";

    public static bool StoredSwerve() => PrefsStore.GetInt(SwerveKey, 0) == 1;

    /// <summary>Sets the scheme flags before the settings' checks run at start-up.</summary>
    public static void Prepare(SettingsControl settings, bool swerve)
    {
        settings.swerve = swerve;
        settings.joystick = !swerve;
    }

    /// <summary>Switches the running scene to <paramref name="swerve"/> (or the stick) and stores the choice.</summary>
    public static void Choose(SettingsControl settings, RunnerPlayer? runner, bool swerve)
    {
        PrefsStore.SetInt(SwerveKey, swerve ? 1 : 0);
        PrefsStore.Save();
        Apply(settings, runner, swerve);
        settings.CustomDebug("System Event : Runner Controls = " + (swerve ? "Swerve" : "Joystick"));
    }

    /// <summary>Runs the settings' scheme checks for <paramref name="swerve"/> and hands the runner the swerve when it steers.</summary>
    public static void Apply(SettingsControl settings, RunnerPlayer? runner, bool swerve)
    {
        Prepare(settings, swerve);
        settings.JoystickCheck();
        if (swerve) settings.SwerveCheck();
        else if (settings.swerveControl != null) settings.swerveControl.Enabled = false;
        if (runner != null) runner.swerve = swerve ? settings.swerveControl : null;
    }

    public static string Caption(bool swerve) => swerve ? "SWERVE" : "STICK";
}
