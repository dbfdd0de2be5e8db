/*
 * Runs the account screen as a loop between stored profile and edit popups. Start binds each
 * group's buttons and picks out its wheels and fields. A confirmed edit passes through
 * OnConfirmPopupChanges, UpdateProperty and SaveChanges to the AccountManager, whose events lead
 * back to UpdateAccountDisplay, which rewrites labels and wheels, or to the failure popup. The
 * fields propertyBeingUpdated and isUpdating link the two halves, so they must be set before a
 * save starts. The smaller components show and hide one popup, unmask a typed password, and pick
 * the guest or registered panel.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The account screen of the main scene: shows the profile and edits one property at a time in a small popup
/// per property. An edit is made on a copy of the shown profile and adopted only once the server accepted it.
/// Also starts the account deletion, confirmed by typing the account's e-mail address.
/// </summary>
public class AccountDisplayUI : MonoBehaviour
{
    public enum ProfileProperty { Name = 0, Birthday = 1, Country = 2, Password = 3, Gender = 4, Email = 5, Education = 6 }

    /// <summary>One shown property: its value labels, its edit popup and button, and the handlers bound to them.</summary>
    [Serializable]
    public sealed class AccountDisplayGroups
    {
        public ProfileProperty Type;
        public List<Text> textUIValues = new();
        public AccountDisplayPopUpUI? popup;
        public Button? EditButton;
        /// <summary>
        /// The bound delegates are kept because RemoveListener needs the same instance that was
        /// added; a newly written lambda would not match it.
        /// </summary>
        public Action? OnEdit, OnClose, OnConfim;
    }

    public List<AccountDisplayGroups> AccountDisplayUIElements = new();
    public Text[] userTypeUI = Array.Empty<Text>();
    public Transform? shellParent;
    public bool isChangingPassword;
    public int passwordMinLimit = 8;
    public InputField? newPasswordUI, confirmPasswordUI;
    public GameObject? deleteAccountPanel;
    public InputField? emailToDeleteUI;
    /// <summary>
    /// Read again from the AccountManager at each refresh. While it is null, SaveChanges gives up
    /// and HasChanges reports false.
    /// </summary>
    public UserProfile? userProfileDisplayed;
    public bool isUpdating;
    /// <summary>
    /// Tells SaveChanges which value to change in the copy, and UpdateInteractableDisplay which
    /// popup to close afterwards.
    /// </summary>
    public ProfileProperty propertyBeingUpdated;
    public AccountSettingScrollerBehaviour? birthdayMonthScroller, birthdayYearScroller, countryScroller, genderScroller, educationScroller;
    /// <summary>
    /// Holds the name between validation and upload. ValueText overwrites it with the stored name
    /// on a refresh, so it must be read within the same confirm call.
    /// </summary>
    public string _userName = "";
    public Text? defaultEmailText, longEmailText, truncatedText;
    public GameObject? longEmailobj;

    /// <summary>
    /// The managers subscribed to in Awake are held here so that OnDestroy unsubscribes from those
    /// same objects, whatever the static instances refer to by then.
    /// </summary>
    AccountManager? accounts;
    LoginManager? login;
    SettingsManager? settings;

    protected override void Awake()
    {
        // The managers are looked up once, so they must exist before this component awakes for its
        // listeners to be attached.
        accounts = AccountManager.instance;
        if (accounts is not null)
        {
            accounts.e_OnUserProfileUpdated.AddListener(UpdateAccountDisplay);
            accounts.e_OnUserProfileUpdated.AddListener(ShowProfileUpdatedPopup);
            accounts.e_OnUserProfileUpdateFailed.AddListener(ShowProfileUpdateFailedPopup);
            accounts.e_OnUserProfileUpdateFailed.AddListener(UpdateInteractableDisplay);
        }
        login = LoginManager.instance;
        login?.e_OnLoginSuccessful.AddListener(UpdateAccountDisplay);
        settings = SettingsManager.instance;
        if (settings is not null) settings.e_OnLanguageChanged += OnLanguageChanged;
    }

    // The wheels rebuild their lists for the new language on the same event; the values are read after them.
    void OnLanguageChanged()
    {
        // A coroutine needs an active object. While the screen is hidden the refresh is only
        // noted, and OnEnable carries it out.
        if (isActiveAndEnabled) StartCoroutine(RefreshAtEndOfFrame());
        else refreshWhenShown = true;
    }

    /// <summary>
    /// Set when the language changed while the screen was hidden; cleared by the OnEnable that
    /// catches up.
    /// </summary>
    bool refreshWhenShown;

    protected override void OnEnable()
    {
        if (!refreshWhenShown) return;
        refreshWhenShown = false;
        UpdateAccountDisplay();
    }

    System.Collections.IEnumerator RefreshAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        UpdateAccountDisplay();
    }

    protected override void OnDestroy()
    {
        if (accounts is not null)
        {
            accounts.e_OnUserProfileUpdated.RemoveListener(UpdateAccountDisplay);
            accounts.e_OnUserProfileUpdated.RemoveListener(ShowProfileUpdatedPopup);
            accounts.e_OnUserProfileUpdateFailed.RemoveListener(ShowProfileUpdateFailedPopup);
            accounts.e_OnUserProfileUpdateFailed.RemoveListener(UpdateInteractableDisplay);
        }
        login?.e_OnLoginSuccessful.RemoveListener(UpdateAccountDisplay);
        if (settings is not null) settings.e_OnLanguageChanged -= OnLanguageChanged;
        accounts = null;
        login = null;
        settings = null;
    }

    /// <summary>
    /// Closing the panel here keeps the screen from coming back with the deletion form still open.
    /// </summary>
    protected override void OnDisable() => deleteAccountPanel?.SetActive(false);

    protected override void Start()
    {
        // Each handler captures its own group, so the same three methods serve all the popups. A
        // handler from an earlier run is removed before the new one is added, so one click never
        // runs two.
        foreach (var group in AccountDisplayUIElements)
        {
            var g = group;
            if (g.EditButton is not null)
            {
                if (g.OnEdit is not null) g.EditButton.onClick.RemoveListener(g.OnEdit);
                g.OnEdit = () => OnOpenPopUp(g);
                g.EditButton.onClick.AddListener(g.OnEdit);
            }
            if (g.popup is { } popup)
            {
                if (popup.CancelButton is not null)
                {
                    if (g.OnClose is not null) popup.CancelButton.onClick.RemoveListener(g.OnClose);
                    g.OnClose = () => OnClosePopup(g);
                    popup.CancelButton.onClick.AddListener(g.OnClose);
                }
                if (popup.ConfirmButton is not null)
                {
                    if (g.OnConfim is not null) popup.ConfirmButton.onClick.RemoveListener(g.OnConfim);
                    g.OnConfim = () => OnConfirmPopupChanges(g);
                    popup.ConfirmButton.onClick.AddListener(g.OnConfim);
                }
            }
            // The position in the popup's arrays decides the role: for the birthday, wheel 0 is
            // the month and wheel 1 the year; for the password, input 0 is the new one and input 1
            // its repetition.
            switch (g.Type)
            {
                case ProfileProperty.Birthday:
                    birthdayMonthScroller = Wheel(g, 0);
                    birthdayYearScroller = Wheel(g, 1);
                    break;
                case ProfileProperty.Country: countryScroller = Wheel(g, 0); break;
                case ProfileProperty.Gender: genderScroller = Wheel(g, 0); break;
                case ProfileProperty.Education: educationScroller = Wheel(g, 0); break;
                case ProfileProperty.Password:
                    if (g.popup is { } p)
                    {
                        newPasswordUI = p.input.Length > 0 ? p.input[0] : null;
                        confirmPasswordUI = p.input.Length > 1 ? p.input[1] : null;
                    }
                    break;
            }
        }
        // Comes last because it moves the wheels to the stored values, which needs them assigned
        // and set up by the loop above.
        UpdateAccountDisplay();
    }

    /// <summary>
    /// Gives null when the group has no popup or too few wheels, and callers treat a null wheel as
    /// absent. Setup runs here so that the wheel is ready before anything moves it.
    /// </summary>
    static AccountSettingScrollerBehaviour? Wheel(AccountDisplayGroups g, int index)
    {
        var wheel = g.popup is { } p && p.scroller.Length > index ? p.scroller[index] : null;
        wheel?.Setup();
        return wheel;
    }

    // ---------------- popups ----------------

    public void OnOpenPopUp(AccountDisplayGroups group)
    {
        group.popup?.ShowPopUp(true);
        // The password is the one property with nothing stored to show, so its fields are emptied
        // at each opening instead of being filled by a refresh.
        if (group.Type == ProfileProperty.Password) EditPassword();
    }

    public void OnClosePopup(AccountDisplayGroups group) => group.popup?.ShowPopUp(false);

    public void EditPassword()
    {
        isChangingPassword = true;
        if (newPasswordUI is not null) newPasswordUI.text = "";
        if (confirmPasswordUI is not null) confirmPasswordUI.text = "";
    }

    public void OnConfirmPopupChanges(AccountDisplayGroups group)
    {
        PopupManager.instance?.Hide_LoadingPopup();
        switch (group.Type)
        {
            // Only the name and the password are typed and need checking. The other properties
            // come from wheels and go straight to the save.
            case ProfileProperty.Name:
                _userName = group.popup is { } p && p.input.Length > 0 && p.input[0] is { } field ? field.text : "";
                if (string.IsNullOrWhiteSpace(_userName)) ShowOk("EnterName");
                else if (_userName.Length >= AccountManager.MIN_NAMELENGTH) UpdateProperty(ProfileProperty.Name);
                else ShowOk("Popup_NameMin", "2");
                break;
            case ProfileProperty.Password:
                ConfirmChangePassword();
                break;
            default:
                UpdateProperty(group.Type);
                break;
        }
    }

    public void ConfirmChangePassword()
    {
        // The checks go from missing input to mismatch to length, so the user gets one message at
        // a time. With the default limit of 8, "abc" typed twice passes the first three checks and
        // then fails on its length of 3, giving the message with "8" in it.
        string password = newPasswordUI?.text ?? "", repeat = confirmPasswordUI?.text ?? "";
        if (password.Length == 0) ShowOk("EnterNewPassword");
        else if (repeat.Length == 0) ShowOk("RepeatNewPassword");
        else if (!string.Equals(password, repeat, StringComparison.Ordinal)) ShowOk("PopUp_PWNotMatching");
        else if (password.Length < passwordMinLimit || repeat.Length < passwordMinLimit)
            ShowOk("PopUp_PWMinChar", passwordMinLimit.ToString(CultureInfo.InvariantCulture));
        else UpdateProperty(ProfileProperty.Password);
    }

    public void UpdateProperty(ProfileProperty prop)
    {
        // The property and the flag are set before SaveChanges: it reads the first at once, and
        // the events that answer the save need both to close the right popup.
        propertyBeingUpdated = prop;
        PopupManager.instance?.Show_LoadingPopup(Localize("PleaseWait"), Localize("SavingData"));
        isUpdating = true;
        SaveChanges();
    }

    /// <summary>Uploads a copy of the shown profile with only the property being saved changed.</summary>
    public void SaveChanges()
    {
        var manager = AccountManager.instance;
        if (userProfileDisplayed is null || manager is null)
        {
            // With no profile or no manager no upload begins and no event will follow, so the
            // loading popup and the flag are cleared here.
            PopupManager.instance?.Hide_LoadingPopup();
            isUpdating = false;
            return;
        }
        var copy = userProfileDisplayed.DeepCopy();
        switch (propertyBeingUpdated)
        {
            case ProfileProperty.Name: copy.SetName(_userName); break;
            case ProfileProperty.Birthday:
                // The stored form is two digits of month followed by the year. The month wheel
                // counts from 0, so position 2 with the year 1990 gives "031990". BirthdayText
                // reads it back the same way, and HasChanges builds the same string to compare.
                if (birthdayMonthScroller is not null && birthdayYearScroller is not null)
                    copy.SetBirthday((birthdayMonthScroller.CurrentValue + 1).ToString("00", CultureInfo.InvariantCulture) + birthdayYearScroller.GetCurrentValue());
                break;
            case ProfileProperty.Country:
                if (countryScroller is not null) copy.SetCountry(countryScroller.GetCountryCode(countryScroller.CurrentValue));
                break;
            case ProfileProperty.Password: copy.SetPassword(newPasswordUI?.text ?? ""); break;
            case ProfileProperty.Gender:
                // Position 0 stands for "Male" and any other for "Female"; ValueText and
                // HasChanges use the same mapping, so the three must change together.
                if (genderScroller is not null) copy.SetGender(genderScroller.CurrentValue == 0 ? "Male" : "Female");
                break;
            case ProfileProperty.Education:
                if (educationScroller is not null) copy.SetEducation(educationScroller.GetCurrentEducationLevelCode());
                break;
        }
        // The flag isUpdating stays set on return. It is cleared by UpdateInteractableDisplay,
        // which both the success and the failure event reach.
        manager.SetUserProfile(copy, true, true);
    }

    /// <summary>
    /// Closes the popup of the property in progress. The wheels and fields move back to the stored
    /// values only when UpdateAccountDisplay runs.
    /// </summary>
    public void RevertChanges() => UpdateInteractableDisplay();

    public void UpdateInteractableDisplay()
    {
        // With neither flag set, a refresh after a login or a language change leaves the popups as
        // they are, so it does not close one the user is editing in.
        if (!isUpdating && !isChangingPassword) return;
        AccountDisplayUIElements.FirstOrDefault(g => g.Type == propertyBeingUpdated)?.popup?.ShowPopUp(false);
        isUpdating = false;
    }

    public void ShowProfileUpdatedPopup()
    {
        var popups = PopupManager.instance;
        popups?.Hide_LoadingPopup();
        popups?.Show_ButtonlessPopup("", Localize("ProfileUpdated"), null, 1);
    }

    public void ShowProfileUpdateFailedPopup()
    {
        var popups = PopupManager.instance;
        popups?.Hide_LoadingPopup();
        popups?.Show_OkPopup(Localize("ProfileUpdateFailed"), Localize("CheckInternet"), buttonText: "Ok");
    }

    // ---------------- deletion ----------------

    public void ShowDeleteAccountPopup()
    {
        var popups = PopupManager.instance;
        if (popups is null) return;
        string header = Localize("DeleteMyAccount");
        // Spaces around the typed address are dropped, so an entry of spaces only counts as empty.
        string typed = (emailToDeleteUI?.text ?? "").Trim();
        if (typed.Length == 0)
        {
            popups.Show_OkPopup(header, Localize("FillAllBlanks"), buttonText: "Ok");
            return;
        }
        // The address to match comes from the saved login token, not from the profile on screen.
        // Without a token it is empty, and the attempt ends in the "IncorrectEmail" popup.
        string own = (LoginManager.instance?.GetSavedToken()?.GetEmail() ?? "").Trim();
        // The comparison is exact, so a difference in upper or lower case is refused. Deletion
        // starts only from the "Yes" of the popup opened here.
        if (own.Length > 0 && string.Equals(typed, own, StringComparison.Ordinal))
            popups.Show_TwoButtonPopup(header, Localize("ConfirmDeleteAccount"), "Yes", "No",
                () => AccountManager.instance?.DeleteUserAccount(), null, autohideAfterAction: true, buttonHeight: 70);
        else popups.Show_OkPopup(header, Localize("IncorrectEmail"), buttonText: "Ok");
    }

    /// <summary>True when any wheel stands elsewhere than the shown profile's value.</summary>
    public bool HasChanges()
    {
        var p = userProfileDisplayed;
        if (p is null) return false;
        string birthday = p.GetBirthday();
        // An empty year wheel has no value to compare, so the birthday is then left out of the
        // check.
        if (birthdayMonthScroller is not null && birthdayYearScroller is not null && birthdayYearScroller.ValuesList.Count > 0
            && (birthdayMonthScroller.CurrentValue + 1).ToString("00", CultureInfo.InvariantCulture) + birthdayYearScroller.GetCurrentValue() != birthday) return true;
        if (genderScroller is not null && (genderScroller.CurrentValue == 0 ? "Male" : "Female") != p.GetGender()) return true;
        if (countryScroller is not null && countryScroller.GetCountryCode(countryScroller.CurrentValue) != p.GetCountry()) return true;
        // An education that was never given is skipped: ValueText does not move the wheel for it,
        // so the wheel's position says nothing about a change.
        if (educationScroller is not null && p.GetEducation().Length > 0 && educationScroller.GetCurrentEducationLevelCode() != p.GetEducation()) return true;
        return false;
    }

    // ---------------- refresh ----------------

    public void UpdateAccountDisplay()
    {
        // A destroyed component tests as false here, so a late event or coroutine does not touch
        // its labels.
        if (!this) return;
        userProfileDisplayed = AccountManager.instance?.userProfile;
        var profile = userProfileDisplayed;
        if (profile is not null)
            foreach (var group in AccountDisplayUIElements)
            {
                // Called once per group, even for a group without labels, because it also moves
                // the wheels and fills the name field.
                string value = ValueText(group, profile);
                foreach (var label in group.textUIValues)
                    if (label is not null) label.text = value;
            }

        // Only an account with a subtype rewrites these labels; for the others they keep their
        // text. A subtype without a known detail leaves just the prefix.
        if (profile?.GetEnterpriseAccountSubType() is { Length: > 0 } subType)
        {
            var detail = TrainingManager.instance?.GetLUMQTypeDetail(subType);
            string course = "LUMQ " + (detail is null ? "" : Localize(detail.name));
            foreach (var label in userTypeUI) label.text = course;
        }
        // Runs after the values are written, and also without a profile, so that a finished save
        // still closes its popup.
        UpdateInteractableDisplay();
    }

    /// <summary>
    /// Returns the label text and, as a side effect, puts the group's edit control on the stored
    /// value, so a popup opens on what the account has. A property without a case, such as the
    /// password, gives an empty text.
    /// </summary>
    string ValueText(AccountDisplayGroups group, UserProfile profile)
    {
        switch (group.Type)
        {
            case ProfileProperty.Name:
                _userName = profile.GetName();
                if (group.popup is { } p && p.input.Length > 0 && p.input[0] is { } field) field.text = _userName;
                return _userName;
            case ProfileProperty.Email:
                defaultEmailText?.gameObject.SetActive(true);
                longEmailobj?.SetActive(false);
                truncatedText?.gameObject.SetActive(false);
                return profile.GetEmail();
            // A value the account never gave shows as not set; its wheel still stands on the record's stand-in.
            case ProfileProperty.Birthday:
                {
                    // Called before the not-set check because it also positions the month and year
                    // wheels, which is needed even when its text is not used.
                    string text = BirthdayText(profile.GetBirthday());
                    return profile.IsBirthdayNotSet() ? NotSet : text;
                }
            case ProfileProperty.Gender:
                // Anything but "Male" puts the wheel on position 1, even when the label then says
                // the gender is not set.
                genderScroller?.GotoValue(profile.GetGender() == "Male" ? 0 : 1);
                return profile.IsGenderNotSet() ? NotSet : Localize(profile.GetGender());
            case ProfileProperty.Country:
                {
                    if (countryScroller is null) return profile.IsCountryNotSet() ? NotSet : profile.GetCountry();
                    // A negative place means the wheel does not list the stored code. It is kept
                    // apart from the position used below, so that the label can still tell the two
                    // cases apart.
                    int place = countryScroller.GetCountryValue(profile.GetCountry());
                    // An unknown code stands the wheel on the first entry and shows the code as stored.
                    countryScroller.GotoValue(Math.Max(place, 0));
                    if (profile.IsCountryNotSet()) return NotSet;
                    return place < 0 ? profile.GetCountry() : countryScroller.GetCurrentValue(place);
                }
            case ProfileProperty.Education:
                {
                    // Returns before the wheel is touched, so an education that was never given
                    // leaves the wheel where it stands.
                    if (profile.GetEducation().Length == 0) return NotSet;
                    if (educationScroller is null) return profile.GetEducation();
                    // The overload with an argument turns a stored code into a wheel position; the
                    // one without, used when saving, gives the code at the current position.
                    educationScroller.GotoValue(educationScroller.GetCurrentEducationLevelCode(profile.GetEducation()));
                    return educationScroller.ValuesList.Count == 0 ? profile.GetEducation() : Localize(ProfileOptionLists.KeyOf(educationScroller.GetCurrentValue()));
                }
            default:
                return "";
        }
    }

    /// <summary>
    /// Splits the stored birthday into month and year, moves both wheels and returns the localized
    /// text. "031990" gives month 3 and year 1990, which puts the month wheel on position 2.
    /// </summary>
    string BirthdayText(string birthday)
    {
        // A stored text shorter than six characters is not parsed and ends up as January of the
        // first year offered.
        int month = 1, year = 0;
        if (birthday.Length >= 6)
        {
            // A failed parse sets the number to 0, which the limits below raise to a valid value.
            // NumberStyles.None accepts digits only, so signs and spaces fail too.
            int.TryParse(birthday.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out month);
            int.TryParse(birthday.AsSpan(2, 4), NumberStyles.None, CultureInfo.InvariantCulture, out year);
        }
        // Keeps the month within the wheel's twelve entries: 0 becomes 1 and 13 becomes 12.
        month = Math.Clamp(month, 1, 12);
        var (first, _) = ProfileOptionLists.YearRange();
        year = Math.Max(year, first);
        birthdayMonthScroller?.GotoValue(month - 1);
        if (birthdayYearScroller is not null)
        {
            // The wheel's targetIndex is used as the newest year, so the list must be built before
            // the subtraction. Years run from newest to oldest: with a targetIndex of 2020, the
            // year 1990 is position 30 and 2020 is position 0.
            if (birthdayYearScroller.ValuesList.Count == 0) birthdayYearScroller.Setup();
            birthdayYearScroller.GotoValue(birthdayYearScroller.targetIndex - year);
            // A year later than the newest offered stands the wheel on the newest; the text says what is stored then.
            if (birthdayYearScroller.ValuesList.Count > 0) year = Math.Min(year, birthdayYearScroller.targetIndex);
        }
        // The text is built from the limited month and year, not from the raw digits. Only without
        // a TextManager does the stored string come back unchanged.
        return TextManager.instance?.GetLocalizedDate(-1, month, year) ?? birthday;
    }

    static string Localize(string key) => ShellUI.Localize(key);

    static string NotSet => Localize("Account_NotSet");

    /// <summary>
    /// A localized text may hold "@" as a placeholder, and each one is replaced by the given value;
    /// without a value the text is shown as it is.
    /// </summary>
    static void ShowOk(string bodyKey, string? at = null)
    {
        string body = Localize(bodyKey);
        if (at is not null) body = body.Replace("@", at, StringComparison.Ordinal);
        PopupManager.instance?.Show_OkPopup("", body, buttonText: "Ok");
    }
}

/// <summary>One edit popup of the account screen, shown and hidden through its canvas group and transition.</summary>
public class AccountDisplayPopUpUI : MonoBehaviour
{
    public AccountDisplayUI.ProfileProperty Type;
    public bool isScroller;
    public AccountSettingScrollerBehaviour[] scroller = Array.Empty<AccountSettingScrollerBehaviour>();
    public InputField[] input = Array.Empty<InputField>();
    public CanvasGroup? cg;
    public TweenController? tc;
    public Button? ConfirmButton, CancelButton;

    /// <summary>
    /// Follows the raycast flag, which ShowPopUp switches at once, and not the opacity. It is
    /// therefore already false while the popup is still fading out.
    /// </summary>
    public bool IsShown => cg is not null && cg.blocksRaycasts;

    public void ShowPopUp(bool show)
    {
        // The popup stays in place, only faded out: its back key answers while it is shown.
        if (GetComponent<BackButtonBehaviour>() is { } back) back.enabled = show;
        // Input is switched before the transition starts, so a popup that is fading out no longer
        // takes clicks.
        if (cg is not null)
        {
            cg.blocksRaycasts = show;
            cg.interactable = show;
        }
        // The hide transition is skipped when the popup is already fully transparent, so closing a
        // closed popup does not play it again.
        if (show) tc?.OnShow(gameObject, 0, null);
        else if (cg is null || cg.alpha != 0) tc?.OnHide(gameObject, 0, null);
    }

    /// <summary>
    /// Fills in only the references that are still missing and keeps those already assigned. The
    /// transition is also searched for among inactive children.
    /// </summary>
    public void AutoFillinSimpleStuff()
    {
        if (cg is null)
        {
            cg = GetComponent<CanvasGroup>();
            if (cg is not null) cg.interactable = true;
        }
        tc ??= GetComponentInChildren<TweenController>(true);
    }
}

/// <summary>Shows or hides a typed password through a plain label over the field; the field itself never changes.</summary>
public class PasswordReveal : MonoBehaviour
{
    public InputField? passwordField;
    public Text? regularDisplayText;
    public Button? revealButton;
    public Image? eyeImage;
    public Sprite? spriteReveal, spriteHide;
    public bool isRevealingPassword;
    /// <summary>
    /// The text's own colour with an alpha of 1 and of 0. Revealing swaps the two between the
    /// masked text and the plain label, so one of them is visible at a time.
    /// </summary>
    public Color colorRegular, colorClear;

    /// <summary>
    /// OnEnable runs before Start the first time, when the two colours are not yet worked out, so
    /// it must do nothing until this is set.
    /// </summary>
    bool started;

    protected override void Start()
    {
        var text = passwordField?.textComponent;
        if (text is not null)
        {
            colorRegular = new Color(text.color.r, text.color.g, text.color.b, 1);
            colorClear = new Color(text.color.r, text.color.g, text.color.b, 0);
            text.color = colorRegular;
        }
        if (eyeImage is not null) eyeImage.sprite = spriteReveal;
        if (regularDisplayText is not null) regularDisplayText.color = colorClear;
        isRevealingPassword = false;
        started = true;
        Bind();
    }

    protected override void OnEnable()
    {
        if (!started) return;
        Bind();
        // A password left revealed is masked again when the component is enabled anew; the toggle
        // turns true back into false and resets the colours and the icon.
        if (isRevealingPassword) TogglePasswordDisplay();
    }

    protected override void OnDisable()
    {
        revealButton?.onClick.RemoveListener(TogglePasswordDisplay);
        passwordField?.onValueChanged.RemoveListener(ValueChanged);
    }

    /// <summary>
    /// Removing before adding lets Start and OnEnable both call this without doubling a listener.
    /// Two toggle listeners would cancel each other, and the button would seem dead.
    /// </summary>
    void Bind()
    {
        revealButton?.onClick.RemoveListener(TogglePasswordDisplay);
        revealButton?.onClick.AddListener(TogglePasswordDisplay);
        passwordField?.onValueChanged.RemoveListener(ValueChanged);
        passwordField?.onValueChanged.AddListener(ValueChanged);
    }

    public void TogglePasswordDisplay()
    {
        isRevealingPassword = !isRevealingPassword;
        if (passwordField?.textComponent is { } masked) masked.color = isRevealingPassword ? colorClear : colorRegular;
        if (regularDisplayText is not null) regularDisplayText.color = isRevealingPassword ? colorRegular : colorClear;
        if (eyeImage is not null) eyeImage.sprite = isRevealingPassword ? spriteHide : spriteReveal;
    }

    /// <summary>
    /// Copies the text on each change, even while the label is transparent, so that revealing only
    /// has to swap colours.
    /// </summary>
    public void ValueChanged(string _)
    {
        if (regularDisplayText is not null && passwordField is not null) regularDisplayText.text = passwordField.text;
    }
}

/// <summary>Shows the guest panel for a guest account and the registered panel for every other account.</summary>
public class AccountProfileDetect : MonoBehaviour
{
    public GameObject? registeredUserPanel, guestUserPanel;
    public UserProfile.UserType userType;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Both panels are switched off first, so a change of account type cannot leave the two
        // showing together.
        registeredUserPanel?.SetActive(false);
        guestUserPanel?.SetActive(false);
        // A missing manager or profile counts as a guest. The type is read only when the component
        // is enabled or Refresh is called, so a change of account while it is shown needs such a
        // call.
        userType = AccountManager.instance?.userProfile?.GetUserType() ?? UserProfile.UserType.Guest;
        if (userType == UserProfile.UserType.Guest) guestUserPanel?.SetActive(true);
        else registeredUserPanel?.SetActive(true);
    }
}
