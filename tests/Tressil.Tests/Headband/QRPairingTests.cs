/*
 * Checks QR pairing from the label's text to the connected headband: how an address is cut out of
 * decoded text, how a camera picture is decoded, and how the scanner on the search screen acts on
 * what it reads. The page tests open the search, click the QR button, put a picture before the
 * simulated camera and run time until the scanner has read it. The camera picture, the permission
 * answers and the stored request count are static state that outlives a single object, so tests
 * that depend on a certain value set it first.
 */
using Engine;
using Engine.UI;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>The headband label rules of QR pairing.</summary>
public class QRLabelRuleTests
{
    /// <summary>
    /// The address is what follows the last "cl02", without slashes and outer blanks, and it must
    /// have 17 characters and contain ":". In the first row "/F0:8D:3C:6E:B9:A4" is left after the
    /// marker; dropping the slash gives six pairs and five colons, which is 17.
    /// </summary>
    [Theory]
    [InlineData("VANTRE/CORTALINK2/cl02/F0:8D:3C:6E:B9:A4", "F0:8D:3C:6E:B9:A4")]
    [InlineData("cl02 F0:8D:3C:6E:B9:A4 ", "F0:8D:3C:6E:B9:A4")] // blanks around the address
    [InlineData("cl02AA:AA:AA:AA:AA:AAcl02F0:8D:3C:6E:B9:A4", "F0:8D:3C:6E:B9:A4")] // the last marker counts
    [InlineData("cl02F0:8D:3C/:6E:B9:A4", "F0:8D:3C:6E:B9:A4")] // slashes inside the address are dropped
    [InlineData("cl02F0:8D:3C:6E:B9:A", null)] // 16 characters
    [InlineData("cl02F0:8D:3C:6E:B9:A4X", null)] // 18 characters
    [InlineData("cl02F08D3C6EB9A4XXXXX", null)] // 17 characters without ":"
    [InlineData("F0:8D:3C:6E:B9:A4 cl02", null)] // the text ends with the marker
    [InlineData("CL02F0:8D:3C:6E:B9:A4", null)] // the marker is lower case
    [InlineData("https://example.com/products/headband", null)] // a foreign code
    public void A_label_names_the_address_after_its_last_marker(string decoded, string? address) =>
        Assert.Equal(address, CortalinkQRScanner.AddressOf(decoded));

    [Fact]
    public void A_generated_code_reads_back_and_a_picture_without_one_reads_as_nothing()
    {
        var frame = QRPictures.BoxLabelFrame("VANTRE/CORTALINK2/cl02/F0:8D:3C:6E:B9:A4", "CORTALINK 2");
        var cam = new WebCamTexture(WebCamTexture.DeviceName);
        cam.Play();
        WebCamTexture.ShowPicture(frame);
        // The pixels are read through the camera texture and not from the frame itself, so the
        // layout a camera delivers is covered as well.
        Assert.Equal("VANTRE/CORTALINK2/cl02/F0:8D:3C:6E:B9:A4", QRPictures.Decode(cam.GetPixelsRGBA(), cam.width, cam.height));

        var noise = new Texture2D(320, 240);
        // The fixed seed gives the same noise in each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int y = 0; y < 240; y++)
            for (int x = 0; x < 320; x++) noise.SetPixel(x, y, rng.Next(2) == 0 ? Color.white : new Color(0.2f, 0.2f, 0.2f));
        WebCamTexture.ShowPicture(noise);
        Assert.Null(QRPictures.Decode(cam.GetPixelsRGBA(), cam.width, cam.height));
        // The shown picture is static and would otherwise stay before the camera for later tests.
        WebCamTexture.ShowPicture(null);
    }
}

/// <summary>QR pairing on the search screen with the simulated headbands.</summary>
public class QRPairingTests
{
    /// <summary>
    /// Looked up anew on each use, inactive objects included, so a closed scanner is found too.
    /// Single fails the test if there is none or more than one.
    /// </summary>
    static CortalinkQRScanner Scanner => EngineObject.FindObjectsOfType<CortalinkQRScanner>(true).Single();

    [Fact]
    public void The_box_label_of_the_simulated_headband_pairs_it()
    {
        using var page = new HeadbandPageKit();
        page.Search();
        page.host.Click(HeadbandScreens.QRButtonName);
        Assert.True(Scanner.IsOpen);
        // The search screen is hidden through its alpha while the scanner is open, and it must
        // come back when the scanner closes.
        Assert.Equal(0, page.Scan.GetComponent<CanvasGroup>()!.alpha);
        // Long enough for a read with no label in view, which must bring up the hint that no code
        // was found.
        page.Run(1.2);
        Assert.True(Scanner.noQRDetected!.activeSelf);

        page.host.Click(HeadbandScreens.ShowBoxButtonName);
        page.Until(() => !Scanner.IsOpen, 3, "the scanner closing on a good label");
        Assert.Equal(1, page.Scan.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(page.Scan.connectionStatusScreen!.activeInHierarchy);
        // The scanner closes as soon as the label is accepted; the connection itself completes
        // later, so it gets a wait of its own.
        page.Until(() => page.Manager.IsAnyCLConnected(), 10, "the paired headband");
        Assert.Contains(page.Sim.SecondGeneration.Address, page.Dpx.GetConnectedCLAddress());
    }

    /// <summary>
    /// The rows fail at different steps: the first has no marker, the second has an address of only
    /// 14 characters, and the third is well formed but belongs to no headband in range, so it gets
    /// the other message.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/products/headband", CortalinkQRScanner.IncorrectQR)]
    [InlineData("VANTRE/CORTALINK2/cl02/F0:8D:3C:6E:B9", CortalinkQRScanner.IncorrectQR)]
    [InlineData("VANTRE/CORTALINK2/cl02/0A:1B:2C:3D:4E:5F", CortalinkQRScanner.Unavailable)]
    public void A_code_that_names_no_headband_in_range_only_gives_feedback_and_reading_goes_on(string label, string feedback)
    {
        using var page = new HeadbandPageKit();
        page.Search();
        page.host.Click(HeadbandScreens.QRButtonName);
        WebCamTexture.ShowPicture(QRPictures.BoxLabelFrame(label, "Other"));
        page.Run(1.2);
        Assert.Equal(feedback, Scanner.ShownFeedback);
        Assert.True(Scanner.qrDetected!.activeSelf);
        Assert.True(Scanner.IsOpen);
        // An empty connecting address shows that no connection was attempted.
        Assert.False(page.Dpx.GetConnectingCLAddress().Length > 0);

        // The scanner is not reopened here, so pairing now proves that it kept reading after the
        // bad label.
        page.host.Click(HeadbandScreens.ShowBoxButtonName);
        page.Until(() => !Scanner.IsOpen, 3, "the next read pairing the right headband");
    }

    [Fact]
    public void The_camera_is_asked_for_once_and_a_refusal_then_shows_the_no_permission_panel()
    {
        using var page = new HeadbandPageKit();
        AndroidDevice.SetPermission(CortalinkQRScanner.CameraPermission, PermissionAnswer.RefuseWhenAsked);
        // The count is kept in the preferences; one left from an earlier run would make the first
        // click below behave like a second one.
        PlayerPrefs.DeleteKey(CortalinkQRScanner.REQUEST_COUNT_KEY);
        page.Search();
        page.host.Click(HeadbandScreens.QRButtonName);
        Assert.False(Scanner.IsOpen);
        // The refusal arrives within the click, and the request is counted although it was
        // refused.
        Assert.Equal(1, PlayerPrefs.GetInt(CortalinkQRScanner.REQUEST_COUNT_KEY));
        Assert.Single(AndroidDevice.AskedPermissions, CortalinkQRScanner.CameraPermission);

        page.host.Click(HeadbandScreens.QRButtonName);
        Assert.True(page.host.Find(HeadbandScreens.NoCameraPanelName).activeSelf);
        // The second click finds the request already counted, so it shows the panel, neither
        // asking again nor raising the count.
        Assert.Single(AndroidDevice.AskedPermissions, CortalinkQRScanner.CameraPermission);
        Assert.Equal(1, PlayerPrefs.GetInt(CortalinkQRScanner.REQUEST_COUNT_KEY));
        Assert.False(Scanner.IsOpen);
    }
}
