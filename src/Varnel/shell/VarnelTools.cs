using System.Globalization;

namespace Varnel.Shell;

// Minimal until its subsystem lands.
public static class VarnelTools
{
    public static string CrunchNumbers(double x) => x.ToString("F0", CultureInfo.InvariantCulture);
}
