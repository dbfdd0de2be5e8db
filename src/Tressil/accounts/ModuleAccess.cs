using Engine;

namespace Tressil;

/// <summary>The modules of the app; an application name matches a value name.</summary>
public enum ModuleID { none = -1, module01 = 0, module02 = 1, tressil = 2 }

/// <summary>The modules the signed-in account may open, kept device-wide.</summary>
[Serializable]
public class ModuleAccess : SavedData
{
    public const string DefaultApplications = "tressil";

    [SerializeField] string scope = "";
    [SerializeField] string applications = DefaultApplications;

    public ModuleAccess() : this(null, null) { }

    public ModuleAccess(string? scope, string? applications)
    {
        savedDataType = SavedDataType.ModuleAccess;
        this.scope = scope ?? "";
        this.applications = string.IsNullOrEmpty(applications) ? DefaultApplications : applications;
    }

    protected override bool UserSpecific => false; // device-wide archive

    public void Delete() => LocalDataSystem.Delete(SavedDataType.ModuleAccess, userSpecific: false);

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(ModuleAccess));
        base.ParseFromLocalSerializedJSON(json);
    }

    public string GetScope() => scope;
    public string GetApplications() => applications;

    /// <summary>The names split at every ",", nothing trimmed or dropped.</summary>
    public string[] GetApplicationsArr() => applications.Split(',');
}

/// <summary>Holds the account's module rights and the modules they open.</summary>
public class ModuleAccessManager : MonoBehaviour
{
    public static ModuleAccessManager? instance;

    public ModuleAccess? moduleAccess;
    public List<ModuleID> availableModules = new();
    public EngineEvent e_OnLoadModuleAccess = new();

    readonly Dictionary<string, ModuleID> modulesByName = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (instance is not null) return;
        instance = this;
        foreach (var id in Enum.GetValues<ModuleID>())
            if (id != ModuleID.none) modulesByName[id.ToString()] = id;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static ModuleAccessManager AddTo(GameObject parent) => parent.AddChildService<ModuleAccessManager>();

    /// <summary>Keeps the rights of an on-line sign-in, saves them and recomputes the modules.</summary>
    public void SetModuleAccess(ModuleAccess access)
    {
        moduleAccess = access;
        access.SaveToLocalSoon();
        UpdateAvailableModules();
    }

    /// <summary>The stored rights over the default ("tressil"); does nothing while no rights service exists.</summary>
    public static void LoadModuleAccess()
    {
        var manager = instance;
        if (manager is null) return;
        var access = new ModuleAccess(null, null);
        access.LoadFromLocal();
        manager.moduleAccess = access;
        manager.UpdateAvailableModules();
        manager.e_OnLoadModuleAccess.Invoke();
    }

    public List<ModuleID> GetAvailableModules() => availableModules;
    public ModuleAccess? GetModuleAccess() => moduleAccess;

    void UpdateAvailableModules()
    {
        var modules = new List<ModuleID>();
        foreach (var name in moduleAccess?.GetApplicationsArr() ?? Array.Empty<string>())
        {
            Debug.Log("Application: " + name);
            if (modulesByName.TryGetValue(name, out var id)) modules.Add(id);
        }
        availableModules = modules;
    }
}
