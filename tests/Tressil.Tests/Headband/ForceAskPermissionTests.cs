/*
 * Runs the start-up permission sequence on a simulated Android device and checks which permissions
 * it asks for, in what order, and what follows from the answers. RunSequence sets the SDK level
 * and the answers, builds the services the asker works with and steps the host until
 * actionAfterAskAllPermission fires. The tests then read GrantedStates, PermissionCheck and the
 * device's list of asked permissions. The last test uses a ServiceKit in place of the plain host,
 * to follow a granted location through to the headband plugin.
 */
using Engine;
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

public sealed class ForceAskPermissionTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Tests name permissions by their index here: 0 is location, 1 the Bluetooth admin permission
    /// and 2 the Bluetooth one asked up to SDK 30. Reordering the array changes what the tests
    /// mean.
    /// </summary>
    static readonly string[] All = ForceAskPermission.Permissions;

    ForceAskPermission asker = null!;
    int ended;

    /// <summary>Sets the device up, then runs the start-up sequence to its end.</summary>
    void RunSequence(int sdk, params (int index, PermissionAnswer answer)[] answers)
    {
        // Level and answers must be in place before the asker is added, because the sequence then
        // runs by itself as frames pass. A permission given no answer here counts as already
        // granted.
        AndroidDevice.SdkLevel = sdk;
        foreach (var (index, answer) in answers) AndroidDevice.SetPermission(All[index], answer);
        var root = new GameObject("Services");
        TextManager.AddTo(root);
        PopupManager.AddTo(root, ColorManager.AddTo(root));
        asker = ForceAskPermission.AddTo(root);
        // Added before the first frame is stepped, so the end of the sequence cannot slip by
        // uncounted.
        asker.actionAfterAskAllPermission.AddListener(() => ended++);
        Assert.True(host.RunUntil(() => ended > 0, 5), "The sequence never ended.");
        Assert.False(asker.RequestsOngoing);
    }

    static (int, PermissionAnswer)[] Every(PermissionAnswer answer) => Enumerable.Range(0, 5).Select(i => (i, answer)).ToArray();

    [Fact]
    public void Up_to_sdk_30_only_location_and_bluetooth_are_asked()
    {
        RunSequence(30, Every(PermissionAnswer.GrantWhenAsked));
        Assert.Equal(new[] { All[0], All[2] }, AndroidDevice.AskedPermissions);
        // The three permissions that are not asked at this level are still reported as granted.
        Assert.All(asker.GrantedStates, Assert.True);
        Assert.True(asker.PermissionCheck());
        Assert.Equal(2, AndroidDevice.AskedPermissions.Count);
    }

    [Fact]
    public void Above_sdk_30_a_refused_location_refuses_every_bluetooth_permission_unasked()
    {
        // The refusal for index 0 is appended last because RunSequence applies the answers in
        // order, so it replaces the grant that Every set for the same permission.
        RunSequence(31, Every(PermissionAnswer.GrantWhenAsked).Append((0, PermissionAnswer.RefuseWhenAsked)).ToArray());
        Assert.Equal(new[] { All[0] }, AndroidDevice.AskedPermissions);
        Assert.All(asker.GrantedStates, Assert.False);

        // A failed check after a refusal shows the popup but does not ask again, so the list of
        // asked permissions keeps its single entry.
        Assert.False(asker.PermissionCheck());
        host.Step();
        Assert.True(host.IsTextVisible("Permissions needed"));
        Assert.Equal(new[] { All[0] }, AndroidDevice.AskedPermissions);
    }

    [Fact]
    public void A_later_check_asks_what_was_never_asked_and_passes_once_granted()
    {
        RunSequence(33, (3, PermissionAnswer.RefuseWhenAsked));
        Assert.Equal(new[] { All[3] }, AndroidDevice.AskedPermissions);
        Assert.False(asker.PermissionCheck());

        AndroidDevice.SetPermission(All[3], PermissionAnswer.Granted);
        Assert.True(asker.PermissionCheck());
        Assert.Equal(new[] { All[3] }, AndroidDevice.AskedPermissions);
    }

    [Fact]
    public void Granted_permissions_move_on_a_frame_each_and_a_refused_one_after_five()
    {
        int start = Time.frameCount;
        RunSequence(33);
        int granted = Time.frameCount - start;
        Assert.Empty(AndroidDevice.AskedPermissions);

        AndroidDevice.SetPermission(All[2], PermissionAnswer.RefuseWhenAsked);
        // RunSequence left the count at 1; without this reset the wait below would end at once and
        // measure no frames.
        ended = 0;
        start = Time.frameCount;
        asker.RequestAllPermissions();
        Assert.True(host.RunUntil(() => ended > 0, 5));
        // One refused permission takes five frames where a granted one takes one, so the second
        // run is 5 - 1 = 4 frames longer than the first.
        Assert.Equal(granted + 4, Time.frameCount - start);
        Assert.Equal(new[] { All[2] }, AndroidDevice.AskedPermissions);
    }

    [Theory]
    [InlineData(PermissionAnswer.GrantWhenAsked, true)]
    [InlineData(PermissionAnswer.RefuseWhenAsked, false)]
    public void Bluetooth_is_switched_on_only_with_the_admin_permission(PermissionAnswer admin, bool on)
    {
        BluetoothAdapter.Default.SetEnabled(false);
        RunSequence(33, (1, admin));
        Assert.Equal(on, BluetoothAdapter.Default.isEnabled());
    }

    [Fact]
    public void Location_granted_during_the_sequence_starts_the_headband_plugin_once()
    {
        // ServiceKit brings its own host, so the one made for this test object is closed first.
        // xUnit calls Dispose again after the test, so closing a host twice must stay harmless.
        host.Dispose();
        var asked = new List<ForceAskPermission>();
        using var s = new ServiceKit(addMore: services =>
        {
            // Set while the services are being built, so location is still ungranted when the
            // headband service starts and the plugin has to wait for the sequence.
            AndroidDevice.SetPermission(All[0], PermissionAnswer.GrantWhenAsked);
            asked.Add(ForceAskPermission.AddTo(services));
        });
        int endedHere = 0;
        asked[0].actionAfterAskAllPermission.AddListener(() => endedHere++);
        Assert.False(s.Sim.IsInitialized);
        s.Until(() => endedHere > 0, 5, "the end of the sequence");
        s.Ready();
        Assert.True(s.Sim.IsInitialized);

        // Initialising again by hand must not reach the plugin a second time: its call list still
        // holds a single bluetoothInitialization.
        s.dpx.Init();
        s.Run(1);
        Assert.Single(s.Sim.Calls, c => c.StartsWith("bluetoothInitialization", StringComparison.Ordinal));
        s.Until(() => s.Scanned(s.Sim.FirstGeneration), 5, "a scanned headband");
    }
}
