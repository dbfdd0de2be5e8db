/*
 * Chooses the icon that fits a user's age and gender: SetupAgeSelection takes the first
 * AgeUIDataList row whose Matches accepts the profile and puts its sprite on every image in Icons.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The age-group panel: three buttons that start an assessment band, and the icon chosen for the user.</summary>
public class AgeGroupSelectionBehaviour : MonoBehaviour
{
    [Serializable]
    public class AgeUIData
    {
        public Sprite? icon;
        public string gender = "Male";
        public int ageMax = 999;
        public int ageMin;

        /// <summary>
        /// Both ends of the range count and letter case does not: a "Male" row from 5 to 7 accepts
        /// age 7 with "male".
        /// </summary>
        public bool Matches(int age, string? userGender) =>
            ageMin <= age && age <= ageMax && string.Equals(gender, userGender, StringComparison.OrdinalIgnoreCase);
    }

    public List<AgeUIData> AgeUIDataList = new();
    public List<Image> Icons = new();
    public Text? Description;
    public Button? btn_1, btn_2, btn_3;
    public Text? btnText_1, btnText_2, btnText_3;

    public void SetupAgeSelection(UserProfile profile)
    {
        // Where ranges overlap, row order decides. Without a match the icons keep their sprites.
        var row = AgeUIDataList.FirstOrDefault(r => r.Matches(profile.GetAge(), profile.GetGender()));
        if (row is null) return;
        foreach (var icon in Icons) icon.sprite = row.icon;
    }

    public void test()
    {
        var row = AgeUIDataList.FirstOrDefault(r => r.Matches(8, "female"));
        if (row is not null) Debug.Log(row.gender);
    }
}
