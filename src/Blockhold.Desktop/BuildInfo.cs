using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Blockhold.Desktop;

/// <summary>What this build is and what it runs on: for <c>--version</c> and the first line of the log.</summary>
internal static class BuildInfo
{
    /// <summary>The version, with the commit it was built from when the build knew it ("1.0.0+3f2a…").</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The version with the commit cut to the length people quote ("1.0.0+3f2a9c1").</summary>
    public static string ShortVersion => Version.IndexOf('+') is int plus and >= 0 && Version.Length > plus + 8 ? Version[..(plus + 8)] : Version;

    public static string VersionLine => $"{CommandLine.Program} {Version}";

    /// <summary>The log's first line: the version, the local date and time, the operating system and the runtime.</summary>
    public static string Header(DateTime localNow) =>
        $"{VersionLine} · {new DateTimeOffset(localNow).ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)} · " +
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}) · .NET {Environment.Version}";
}
