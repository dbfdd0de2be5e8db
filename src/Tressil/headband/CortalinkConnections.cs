namespace Tressil;

/// <summary>One remembered headband.</summary>
[Serializable]
public class CortalinkProperty
{
    /// <summary>The connected headband entry (device id, "@", the plugin's address) when it was remembered.</summary>
    public string address = "";
    /// <summary>The headband's MCUID.</summary>
    public string id = "";
    /// <summary>The short name shown on headband cards.</summary>
    public string shortenedId = "";
    public bool remembered;
    /// <summary>"MM | dd | yyyy", local date of the last remembering.</summary>
    public string dateSaved = "";
    /// <summary>"HH : mm : ss", local time of the last remembering.</summary>
    public string timeSaved = "";

    public CortalinkProperty() { }

    public CortalinkProperty(string address, string id, string shortenedId)
    {
        this.address = address ?? "";
        this.id = id ?? "";
        this.shortenedId = shortenedId ?? "";
    }
}

/// <summary>
/// The headbands that have connected on this device and which of them connected last. Device-wide: it
/// survives sign-out and is shared by every account; never uploaded.
/// </summary>
[Serializable]
public class CortalinkConnections : SavedData
{
    public const string DateFormat = "MM | dd | yyyy";
    public const string TimeFormat = "HH : mm : ss";

    /// <summary>The local clock the date and time stamps are read from; tests move it.</summary>
    public static Func<DateTime> localNow = () => DateTime.Now;

    [SerializeField] List<CortalinkProperty> savedDevices = new();
    [SerializeField] CortalinkProperty? recentlyConnectedDevice;

    public CortalinkConnections()
    {
        savedDataType = SavedDataType.CortalinkConnections;
    }

    protected override bool UserSpecific => false; // device-wide archive

    public override void SaveToLocal()
    {
        if (SavingToLocalAtOnce) return;
        LocalDataSystem.Save(this, SavedDataType.CortalinkConnections, userSpecific: false);
    }

    public override void LoadFromLocal()
    {
        if (LoadingFromLocal) return;
        LocalDataSystem.Load(this, SavedDataType.CortalinkConnections, userSpecific: false);
    }

    public void Delete() => LocalDataSystem.Delete(SavedDataType.CortalinkConnections, userSpecific: false);

    public override void ParseFromLocalSerializedJSON(string json)
    {
        var read = new CortalinkConnections();
        RecordJson.ReadDeclared(read, json, typeof(CortalinkConnections));
        savedDevices = read.savedDevices;
        // An absent recent device is stored as an object with empty texts.
        var recent = read.recentlyConnectedDevice;
        if (recent is not null) recentlyConnectedDevice = recent.address.Length > 1 ? recent : null;
        base.ParseFromLocalSerializedJSON(json);
    }

    /// <summary>Stamps the device, marks it remembered (refreshing an entry of the same saved address), optionally
    /// makes it the recent device, and saves.</summary>
    public void RememberDevice(CortalinkProperty device, bool recentlyConnected)
    {
        var now = localNow();
        string date = now.ToString(DateFormat, TextManager.Culture);
        string time = now.ToString(TimeFormat, TextManager.Culture);

        var existing = savedDevices.FirstOrDefault(d => string.Equals(d.address, device.address, StringComparison.Ordinal));
        if (existing is not null)
        {
            existing.dateSaved = date;
            existing.timeSaved = time;
            existing.remembered = true;
        }
        else
        {
            device.dateSaved = date;
            device.timeSaved = time;
            device.remembered = true;
            savedDevices.Add(device);
        }
        // A refreshed entry keeps its id and short name; the given object, when another one, becomes the recent
        // device as it stands.
        if (recentlyConnected) recentlyConnectedDevice = device;
        SaveToLocalSoon();
    }

    /// <summary>Marks the first entry of that exact saved address forgotten, drops it as the recent device, and saves.</summary>
    public void ForgetSavedDevice(string address)
    {
        var entry = savedDevices.FirstOrDefault(d => string.Equals(d.address, address, StringComparison.Ordinal));
        if (entry is not null) entry.remembered = false;
        if (recentlyConnectedDevice is not null && string.Equals(recentlyConnectedDevice.address, address, StringComparison.Ordinal))
            recentlyConnectedDevice = null;
        SaveToLocalSoon();
    }

    public CortalinkProperty[] GetSavedDevices() => savedDevices.ToArray();

    public CortalinkProperty? GetRecentlyConnectedDevice() => recentlyConnectedDevice;

    public void SetRecentlyConnectedDevice(CortalinkProperty? device) => recentlyConnectedDevice = device;
}
