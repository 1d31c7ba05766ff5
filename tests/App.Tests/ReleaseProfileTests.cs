/*
 * Reads the project's release settings as XML and compares them with fixed expectations and with
 * the version the app reports. Files are found from AppTestSupport.RepoRoot, so the tests need the
 * source tree but publish nothing. Profile and Properties turn a platform name into the settings
 * of its publish profile.
 */
using System.Xml.Linq;

namespace Tumbletrail.App.Tests;

/// <summary>The release settings, read from the files (the archives themselves are built by tools/release.sh, not in CI).</summary>
public class ReleaseProfileTests
{
    private static string Profile(string rid) =>
        Path.Combine(AppTestSupport.RepoRoot, "src", "App", "Properties", "PublishProfiles", rid + ".pubxml");

    /// <summary>
    /// Keeps only leaf elements directly under a PropertyGroup, by local name. A property that is
    /// set twice makes ToDictionary throw, so it fails the test too.
    /// </summary>
    private static Dictionary<string, string> Properties(string file) =>
        XDocument.Load(file).Descendants().Where(e => !e.HasElements && e.Parent?.Name.LocalName == "PropertyGroup")
            .ToDictionary(e => e.Name.LocalName, e => e.Value.Trim());

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Each_platform_publishes_one_self_contained_precompiled_executable_to_a_relative_folder(string rid)
    {
        Dictionary<string, string> p = Properties(Profile(rid));
        Assert.Equal("Release", p["Configuration"]);
        Assert.Equal(rid, p["RuntimeIdentifier"]);
        Assert.Equal("true", p["SelfContained"]);
        Assert.Equal("true", p["PublishSingleFile"]);
        Assert.Equal("true", p["PublishReadyToRun"]);
        Assert.Equal($"../../artifacts/publish/{rid}/", p["PublishDir"]);
        // IsPathRooted follows the system the test runs on, and on Linux it does not see C:\ as
        // rooted; the search for ":\" covers that case.
        foreach ((string key, string value) in p)
            Assert.False(Path.IsPathRooted(value) || value.Contains(":\\", StringComparison.Ordinal), $"{key} names a path of this machine: {value}");
        Assert.Contains(rid, File.ReadAllText(Path.Combine(AppTestSupport.RepoRoot, "tools", "release.sh")));
    }

    [Fact]
    public void Releases_build_every_project_without_machine_paths()
    {
        // The condition is compared as exact text, and Single throws unless one group carries it,
        // so even a change of spacing there fails.
        XElement release = XDocument.Load(Path.Combine(AppTestSupport.RepoRoot, "Directory.Build.props")).Descendants("PropertyGroup")
            .Single(g => (string?)g.Attribute("Condition") == "'$(PublishProfile)' != ''");
        Assert.Equal("true", release.Element("ContinuousIntegrationBuild")?.Value);
        Assert.Equal("none", release.Element("DebugType")?.Value);
        Assert.StartsWith("$(MSBuildThisFileDirectory)=", release.Element("PathMap")?.Value);
    }

    [Fact]
    public void The_version_has_one_home_the_app_project()
    {
        string csproj = File.ReadAllText(Path.Combine(AppTestSupport.RepoRoot, "src", "App", "App.csproj"));
        // Single also fails if the project file holds no Version element or more than one.
        string version = XDocument.Parse(csproj).Descendants("Version").Single().Value;
        Assert.Equal(version, CommandLine.Version);
        Assert.Equal(version, AppMain.Identity.Version);
    }
}
