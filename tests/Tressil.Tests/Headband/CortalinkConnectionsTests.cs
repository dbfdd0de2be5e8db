/*
 * Checks the list of remembered headbands: its stored JSON, its date stamps, how addresses are
 * matched and when there is a recent device. Tests change one CortalinkConnections through
 * RememberDevice or ForgetSavedDevice, and several then read a second instance through Reloaded,
 * so that they see what reached the disk and not what is in memory. No wait is needed between
 * saving and reading here. The static clock is replaced in the constructor and restored in
 * Dispose.
 */
using Engine.Hosts;

namespace Tressil.Tests.Headband;

public sealed class CortalinkConnectionsTests : IDisposable
{
    readonly HeadlessHost host = new();
    DateTime clock = new(2026, 3, 7, 21, 5, 9);

    /// <summary>
    /// The lambda reads the field on each call, so a test moves time simply by assigning clock.
    /// </summary>
    public CortalinkConnectionsTests() => CortalinkConnections.localNow = () => clock;

    public void Dispose()
    {
        CortalinkConnections.localNow = () => DateTime.Now;
        host.Dispose();
    }

    static string Archive => LocalDataSystem.DataFolder + "CortalinkConnections.zip";

    static CortalinkConnections Reloaded()
    {
        var list = new CortalinkConnections();
        list.LoadFromLocal();
        return list;
    }

    /// <summary>
    /// The stored form of "no recent device": an object with empty fields, not a JSON null. Its
    /// empty address is what makes it read back as null.
    /// </summary>
    const string EmptyDevice = "{\"address\":\"\",\"id\":\"\",\"shortenedId\":\"\",\"remembered\":false,\"dateSaved\":\"\",\"timeSaved\":\"\"}";

    [Fact]
    public void A_new_list_is_stored_with_an_empty_recent_device_object_and_reads_back_without_one()
    {
        var list = new CortalinkConnections();
        Assert.Equal("{\"savedDataType\":4,\"dateTimeSynced\":\"\",\"uploadStatus\":-1,\"savedDevices\":[],\"recentlyConnectedDevice\":" + EmptyDevice + "}",
            list.ConvertToJSON());
        list.SaveToLocal();
        Assert.True(File.Exists(Archive));

        var read = Reloaded();
        Assert.Null(read.GetRecentlyConnectedDevice());
        Assert.Empty(read.GetSavedDevices());
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void Remembering_stamps_the_device_makes_it_recent_and_saves_it()
    {
        var list = new CortalinkConnections();
        list.RememberDevice(new CortalinkProperty("AA:BB_VANTRE@AA:BB", "0123456789AB", "456789AB"), true);

        // The same device is written twice, in the list and as the recent one. Stamps are padded
        // to two digits, with the month before the day and a 24-hour clock, so 21:05:09 becomes
        // "21 : 05 : 09".
        Assert.Equal("{\"savedDataType\":4,\"dateTimeSynced\":\"\",\"uploadStatus\":-1,\"savedDevices\":[" +
                     "{\"address\":\"AA:BB_VANTRE@AA:BB\",\"id\":\"0123456789AB\",\"shortenedId\":\"456789AB\",\"remembered\":true,\"dateSaved\":\"03 | 07 | 2026\",\"timeSaved\":\"21 : 05 : 09\"}]," +
                     "\"recentlyConnectedDevice\":{\"address\":\"AA:BB_VANTRE@AA:BB\",\"id\":\"0123456789AB\",\"shortenedId\":\"456789AB\",\"remembered\":true,\"dateSaved\":\"03 | 07 | 2026\",\"timeSaved\":\"21 : 05 : 09\"}}",
            Reloaded().ConvertToJSON());
    }

    [Fact]
    public void Remembering_the_same_saved_address_again_refreshes_its_one_entry()
    {
        var list = new CortalinkConnections();
        list.RememberDevice(new CortalinkProperty("A@1", "MCUID-0001", "ID-0001"), true);
        list.RememberDevice(new CortalinkProperty("B@2", "MCUID-0002", "ID-0002"), false);
        // Clears the flag first, so that finding it true later proves that the second
        // RememberDevice set it again.
        list.ForgetSavedDevice("A@1");
        // Three hours after 21:05:09 is past midnight, so both the date and the time have to
        // change.
        clock = clock.AddHours(3);
        var again = new CortalinkProperty("A@1", "OTHER-MCUID", "OTHER");
        list.RememberDevice(again, true);

        var read = Reloaded();
        var saved = read.GetSavedDevices();
        Assert.Equal(new[] { "A@1", "B@2" }, saved.Select(d => d.address));
        Assert.True(saved[0].remembered);
        // A refresh renews the flag and the stamps but keeps the first id and short id. The recent
        // device takes the new object's id, so the two can differ for one address.
        Assert.Equal(("MCUID-0001", "ID-0001"), (saved[0].id, saved[0].shortenedId));
        Assert.Equal(("03 | 08 | 2026", "00 : 05 : 09"), (saved[0].dateSaved, saved[0].timeSaved));
        Assert.Equal("OTHER-MCUID", read.GetRecentlyConnectedDevice()!.id);
    }

    [Fact]
    public void Forgetting_keeps_the_entry_unremembered_drops_it_as_recent_and_saves()
    {
        var list = new CortalinkConnections();
        list.RememberDevice(new CortalinkProperty("A@1", "MCUID-0001", "ID-0001"), true);
        list.ForgetSavedDevice("A@1");

        var read = Reloaded();
        Assert.False(Assert.Single(read.GetSavedDevices()).remembered);
        Assert.Null(read.GetRecentlyConnectedDevice());
    }

    [Fact]
    public void Forgetting_without_a_recent_device_still_saves()
    {
        // Nothing matches and there is no recent device, yet the file must still be written.
        var list = new CortalinkConnections();
        list.ForgetSavedDevice("A@1");
        Assert.True(File.Exists(Archive));
    }

    /// <summary>
    /// These differ from "A@1" by case, by a space at either end, or by the missing part after the
    /// "@". Nothing is trimmed or folded, so a caller has to pass the stored address unchanged.
    /// </summary>
    [Theory]
    [InlineData("a@1")]
    [InlineData(" A@1")]
    [InlineData("A@1 ")]
    [InlineData("A")]
    public void Addresses_are_compared_exactly(string other)
    {
        var list = new CortalinkConnections();
        list.RememberDevice(new CortalinkProperty("A@1", "MCUID-0001", "ID-0001"), true);
        list.ForgetSavedDevice(other);
        Assert.True(list.GetSavedDevices()[0].remembered);
        Assert.NotNull(list.GetRecentlyConnectedDevice());

        // Because it does not match, the address becomes a second entry instead of refreshing the
        // first.
        list.RememberDevice(new CortalinkProperty(other, "MCUID-0002", "ID-0002"), false);
        Assert.Equal(2, list.GetSavedDevices().Length);
    }

    /// <summary>
    /// The length of the address alone decides, since the other fields are the same for both cases:
    /// 0 or 1 characters read as none, while the two of "xy" are enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    public void A_stored_recent_device_with_an_address_of_one_character_or_less_reads_as_none(string address)
    {
        var list = new CortalinkConnections();
        list.ParseFromLocalSerializedJSON("{\"savedDataType\":4,\"dateTimeSynced\":\"\",\"uploadStatus\":-1,\"savedDevices\":[]," +
                                          "\"recentlyConnectedDevice\":{\"address\":\"" + address + "\",\"id\":\"M\",\"shortenedId\":\"M\",\"remembered\":true,\"dateSaved\":\"\",\"timeSaved\":\"\"}}");
        Assert.Null(list.GetRecentlyConnectedDevice());

        // The same list is parsed again with the other fields left out, so a missing field must
        // not stop the recent device from being read.
        list.ParseFromLocalSerializedJSON("{\"recentlyConnectedDevice\":{\"address\":\"xy\"}}");
        Assert.Equal("xy", list.GetRecentlyConnectedDevice()!.address);
    }
}
