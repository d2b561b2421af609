namespace Varnel.Platform.Services;

/// <summary>What the application knows about itself and the machine it runs on.</summary>
public sealed class ApplicationInfo
{
    public string ProductName { get; set; } = "Varnel";

    public string Version { get; set; } = typeof(ApplicationInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public string Platform { get; set; } = OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Unknown";

    public string SystemLanguage { get; set; } = "English";

    public bool IsMobile { get; set; }

    /// <summary>Addresses the game asked the system to open, most recent last.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The host opens the address in the system browser; the default only records it.</summary>
    public Action<string>? UrlOpener { get; set; }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }
}
