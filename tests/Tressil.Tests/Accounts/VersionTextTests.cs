/*
 * Checks that a comma-separated version text becomes a build version and an app version, and that
 * these reach the label, the popup and the application version. The parsing theory calls the
 * reader directly, while the other tests build a Kit, give it a handler holding the text, and step
 * its host so the label can start. The results are static, so they are read from the class and not
 * from one handler.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Accounts;

public class VersionTextTests
{
    /// <summary>
    /// The first line is skipped whatever it holds, and a missing line or column gives an empty
    /// string. In the second row the spaces, the tab and the carriage return are trimmed, but the
    /// underscores of 2_1_0 stay.
    /// </summary>
    [Theory]
    [InlineData("buildVersion,appVersion,buildNumber\n1.0.0.1,1.0.0,1\n", "1.0.0.1", "1.0.0")]
    [InlineData("buildVersion,appVersion,buildNumber\r\n 2.1.0.7 ,\t2_1_0 ,7\r\n", "2.1.0.7", "2_1_0")]
    [InlineData("header\n3.0.0.1,3.0.0\nlater,lines,ignored", "3.0.0.1", "3.0.0")]
    [InlineData("header\n4.0.0.1\n", "4.0.0.1", "")]
    [InlineData("header only", "", "")]
    public void The_second_line_gives_the_trimmed_build_and_app_versions(string text, string build, string app)
    {
        Assert.Equal((build, app), VersionHandler.ReadVersions(text));
    }

    sealed class Kit : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, so the host exists before the root object
        /// is created.
        /// </summary>
        public readonly HeadlessHost host = new();
        /// <summary>
        /// Tests here change this process-wide value, so it is kept for Dispose to put back.
        /// </summary>
        readonly string previousVersion = Application.version;
        public readonly GameObject root = new("Root");

        public Kit()
        {
            TextManager.AddTo(root);
            PopupManager.AddTo(root);
        }

        public VersionHandler Handler(string text)
        {
            var go = new GameObject("Versions");
            // The object stays inactive until the text is assigned, so the handler already has its
            // text when it is activated.
            go.SetActive(false);
            var handler = go.AddComponent<VersionHandler>();
            handler.buildVersionTextAsset = new TextAsset("BuildVersion", text);
            go.SetActive(true);
            return handler;
        }

        public void Dispose()
        {
            host.Dispose();
            Application.version = previousVersion;
        }
    }

    [Theory]
    // replace text, with the build, what the label shows
    [InlineData("Version ", true, "Version v1.2.3 build 1.2.3.4")]
    [InlineData("Version ", false, "Version v1.2.3")]
    [InlineData("", true, "v1.2.3 build 1.2.3.4")]
    public void The_label_shows_the_dotted_app_version_and_maybe_the_build(string replaceText, bool withBuild, string shown)
    {
        using var f = new Kit();
        var canvas = UIFactory.Canvas("Screen");
        // The label may come first: the versions are read before any label starts.
        var ui = VersionUI.AddTo(canvas, replaceText, withBuild);
        f.Handler("b,a,n\n1.2.3.4, 1_2_3 ,9\n");
        f.host.Step();
        // The label turns 1_2_3 into v1.2.3, while the two checks below expect the underscores
        // kept.
        Assert.Equal(shown, ui.versionText!.text);
        // The version the check sends is the one the build ships, as it stands.
        Assert.Equal("1_2_3", Application.version);
        Assert.Equal("1_2_3", CheckVersionUpgrade.AppVersion);
    }

    [Fact]
    public void The_label_is_the_control_that_shows_the_version_popup()
    {
        using var f = new Kit();
        var canvas = UIFactory.Canvas("Screen");
        f.Handler("b,a,n\n1.2.3.4,1_2_3,9\n");
        VersionUI.AddTo(canvas, "Version ");
        f.host.Step();
        f.host.Click("VersionUI");
        f.host.Advance(0.5f);
        Assert.True(f.host.IsTextVisible("Version Information"));
        Assert.True(f.host.IsTextVisible("VantreApp version 1.2.3 (build 1.2.3.4)"));
    }

    [Fact]
    public void A_later_handler_leaves_the_first_ones_texts()
    {
        using var f = new Kit();
        var first = f.Handler("b,a,n\n1.0.0.1,1.0.0,1\n");
        f.Handler("b,a,n\n9.9.9.9,9.9.9,9\n");
        Assert.Same(first, VersionHandler.instance);
        Assert.Equal(("1.0.0.1", "1.0.0"), (VersionHandler.buildVersion, VersionHandler.appVersion));
    }
}
