namespace Tressil;

/// <summary>
/// What the stored records need of services built elsewhere: the open module and the signed-in profile. Each is
/// filled by its service when it exists; while empty the records do without (no module flag, the token's user id).
/// </summary>
public static class RecordServices
{
    /// <summary>Sets the open module's attachment-upload flag; none while no module scene is loaded.</summary>
    public static Action<bool>? setModuleUploadingAttachedFile;

    /// <summary>The user id of the signed-in profile; none while there is no profile service.</summary>
    public static Func<int?>? profileUserId;

    /// <summary>The signed-in user's id: the profile's, else the saved session token's, else 0.</summary>
    public static int SignedInUserId() => profileUserId?.Invoke() ?? SavedTokenSource.Current?.GetUserID() ?? 0;

    /// <summary>Marks unuploaded brain-training data on the saved session token and saves the token.</summary>
    public static void MarkUnuploadedBrainTrainingData() => SavedTokenSource.Current?.SetHasUnuploaded_BrainTrainingModuleData(true);
}
