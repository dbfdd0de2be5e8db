namespace Tressil;

/// <summary>
/// What the programme record needs of the training module and its module data. The training module registers
/// itself in <see cref="BrainTrainingProgramme.module"/>; without one the record still works, with level 1 for
/// every game and nothing saved.
/// </summary>
public interface IProgrammeModule
{
    /// <summary>The stored highest unlocked level of the activity, or none without a progress record for it.</summary>
    int? GetMaxUnlockedLevel(string activityId);

    /// <summary>The programme the one assessment record with that id recommends; false when there is none or several.</summary>
    bool TryGetRecommendedProgramme(int assessmentId, out TrainingManager.ProgrammeType programmeType);

    /// <summary>A programme was started: the end prompt may be shown again.</summary>
    void ClearTrainingEndPromptSeen();

    /// <summary>A server deletion failed: the id waits for the synchronisation.</summary>
    void AddTrainingIDToDelete(int id);

    /// <summary>Saves the module data to the local store.</summary>
    void UpdateModuleDataLocalSave();
}

/// <summary>What the catalogue and the course lists need of the signed-in profile; the account service registers it.</summary>
public interface IProgrammeProfile
{
    /// <summary>16 or younger.</summary>
    bool IsChild();

    /// <summary>The enterprise sub type; "" for other accounts.</summary>
    string GetEnterpriseAccSubType();

    /// <summary>The profile's own course lists from the user info.</summary>
    IEnumerable<LUMQList.LUMQGames> GetLumaQuestGames();
}
