/*
 * Creates trees of UI objects, adds the components that run them and fills the public fields of
 * those components with the controls just made. BuildLoginPanels makes the registration and reset
 * overlays and connects the links that open them. BuildAccountScreen makes the profile rows, an
 * edit popup for each property but the email, the picture gallery and the deletion panel. The
 * helpers at the end make one control each, place it from the top centre of its parent and, except
 * for the arrows, give it a localization key. Layout uses fixed numbers, so moving one element
 * means checking its neighbours.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;
using Prop = Tressil.AccountDisplayUI.ProfileProperty;
using WheelType = Tressil.AccountSettingScrollerBehaviour.Type;

namespace Tressil;

/// <summary>
/// Builds the account screens in code: the registration and password-reset panels over the login screen, and
/// the account screen in the main scene's account panel.
/// </summary>
public static class AccountScreens
{
    /// <summary>
    /// These constants become the names of the objects in the scene tree, so a lookup by name
    /// should go through them and not repeat the text.
    /// </summary>
    public const string RegistrationPanelName = "CreateAccountPanel";
    public const string ResetPanelName = "ResetPasswordPanel";
    public const string AccountScreenName = "AccountScreen";
    /// <summary>Size of every stored profile picture.</summary>
    public const int PictureSize = 256;
    /// <summary>Fits beside the side menu on a 16:10 window too.</summary>
    const float RowWidth = 1000;

    /// <summary>
    /// Read once when the class is initialised; the builders use these values for the rest of the
    /// run.
    /// </summary>
    static readonly Color Light = ShellLook.TextOnDark;
    static readonly Color Muted = ShellLook.MutedText;
    static readonly Color Card = ShellLook.Surface;
    static readonly Color Field = new(0.93f, 0.95f, 0.98f);

    // ---------------- login screen ----------------

    /// <summary>Both panels over the login screen, opened by its register and forgotten-password links.</summary>
    public static (CreateAccountUI register, ResetPasswordUI reset) BuildLoginPanels(Transform parent, Button? registerLink, Button? forgotLink)
    {
        // Both panels are built even when a link is null; such a panel gets no opener here, and
        // the caller has to open it through the returned object. Each call builds a new pair and
        // adds more listeners to the links, so one login screen needs one call.
        var register = BuildRegistration(parent);
        var reset = BuildReset(parent);
        registerLink?.onClick.AddListener(register.ShowCreateAccountPanel);
        forgotLink?.onClick.AddListener(reset.ShowResetPassword);
        return (register, reset);
    }

    static (GameObject overlay, Image card) Overlay(string name, Transform parent, Vector2 size)
    {
        // The overlay fills its parent, and its image takes the clicks, so controls behind it
        // cannot be pressed while it is shown. The card is its child, so hiding the overlay hides
        // both.
        var overlay = UIFactory.Stretched(name, parent);
        // Opaque: nothing of the screen behind (the login title above the card's top edge) shows round the card.
        overlay.AddComponent<Image>().color = new Color(0.02f, 0.04f, 0.08f, 1f);
        var card = UIFactory.Panel("Card", overlay.transform, Card, stretch: false, sprite: Sprites.RoundedRect(28));
        // Sliced drawing keeps the rounded corners at their own size while the middle of the
        // sprite stretches to the card.
        card.type = Image.Type.Sliced;
        Place.At(card.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, size);
        return (overlay, card);
    }

    /// <summary>The panels' fade: 0.2 s in, 0.15 s out, in real time unless told otherwise.</summary>
    internal static TweenController Fade(GameObject go, bool ignoreTimeScale = true)
    {
        // Nothing here starts a fade. The controller is only set up, and the caller has to store
        // it in its own component, as BuildRegistration does in tweenController and BuildPopup in
        // tc.
        var fade = go.AddComponent<TweenController>();
        fade.tweenType = TweenController.TweenType.Fade;
        fade.from = Vector3.zero;
        fade.to = Vector3.one;
        fade.showDuration = 0.2f;
        fade.hideDuration = 0.15f;
        fade.IgnoreTimeScale = ignoreTimeScale;
        return fade;
    }

    public static CreateAccountUI BuildRegistration(Transform parent)
    {
        var (overlay, card) = Overlay(RegistrationPanelName, parent, new Vector2(1180, 860));
        var ui = overlay.AddComponent<CreateAccountUI>();
        // The fade sits on the overlay and not on the card, so the opaque background and the card
        // appear and vanish together.
        ui.tweenController = Fade(overlay);
        ui.tweenTarget = overlay;

        var title = ShellUI.Localized(UIFactory.Label("RegisterTitle", card.transform, "", 30, Muted), "Register_Title");
        Place.At(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1000, 44));
        var header = UIFactory.Label("RegisterHeader", card.transform, "", 44, Light);
        header.fontStyle = FontStyle.Bold;
        Place.At(header.gameObject, new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(1000, 60));

        // The pages side by side in a clipped view; the scrollbar's value pages through them.
        const float pageWidth = 960, pageHeight = 560;
        // Centred 440 below the card's top and 560 high, the view covers 160 to 720. The header
        // above ends at 135; the scrollbar at 735 and the cancel button from 755 to 825 fit below
        // it in the card's 860. A taller page has to move these too.
        var view = UIFactory.Node("RegisterPages", card.transform);
        Place.At(view.gameObject, new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(pageWidth, pageHeight));
        // A clear image is invisible but still receives pointer events, so a drag that starts
        // between the fields reaches the scroll view.
        view.AddComponent<Image>().color = Color.clear;
        var viewport = UIFactory.Stretched("Viewport", view.transform);
        viewport.AddComponent<RectMask2D>();
        var content = UIFactory.Node("Slides", viewport.transform);
        var crt = (RectTransform)content.transform;
        // Anchored to the viewport's left edge and stretched over its height, with the pivot on
        // the left: the content extends to the right, and position 0 shows the first page.
        crt.anchorMin = new Vector2(0, 0);
        crt.anchorMax = new Vector2(0, 1);
        crt.pivot = new Vector2(0, 0.5f);
        crt.sizeDelta = new Vector2(pageWidth * 3, 0);
        crt.anchoredPosition = Vector2.zero;
        var pages = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            pages[i] = UIFactory.Node("Page" + (i + 1), content.transform);
            var prt = (RectTransform)pages[i].transform;
            prt.anchorMin = new Vector2(0, 0);
            prt.anchorMax = new Vector2(0, 1);
            prt.pivot = new Vector2(0, 0.5f);
            prt.sizeDelta = new Vector2(pageWidth, 0);
            // The left edges of the pages lie at 0, 960 and 1920, which fills the content's width
            // of 2880 without gaps.
            prt.anchoredPosition = new Vector2(pageWidth * i, 0);
        }
        var bar = UIFactory.Scrollbar("RegisterScrollbar", card.transform, Scrollbar.Direction.LeftToRight);
        Place.At(bar.gameObject, new Vector2(0.5f, 1), new Vector2(0, -735), new Vector2(300, 8));
        // The handle covers one page of three. The content can travel 2880 - 960 = 1920, so the
        // scrollbar values 0, 0.5 and 1 stand for offsets of 0, 960 and 1920, the left edges of
        // the pages. A fourth page would change the page array, the content width, this size and
        // the header keys together.
        bar.size = 1f / 3;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = (RectTransform)viewport.transform;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia a released drag stops where it is and does not glide on across a page.
        scroll.inertia = false;
        scroll.horizontalScrollbar = bar;

        // Page 1: the account.
        ui.emailField = Input("RegisterEmail", pages[0].transform, "EmailPlaceholder", 40, InputField.ContentType.EmailAddress);
        ui.passwordField = Input("RegisterPassword", pages[0].transform, "Register_Password", 150, InputField.ContentType.Password);
        ui.confirmPasswordField = Input("RegisterRepeat", pages[0].transform, "Register_Repeat", 260, InputField.ContentType.Password);

        // Page 2: the person.
        ui.nameField = Input("RegisterName", pages[1].transform, "Register_Name", 20, InputField.ContentType.Standard);
        Caption("GenderCaption", pages[1].transform, "Register_Gender", 120);
        ui.genderDropdown = Dropdown("RegisterGender", pages[1].transform, 175, -130, 500);
        DropdownOptions.AddTo(ui.genderDropdown, DropdownOptions.Type.Gender, 0, 1);
        Caption("BirthdayCaption", pages[1].transform, "Register_Birthday", 280);
        // Dropdown takes y before x, unlike the Vector2 arguments elsewhere. Month spans -380 to
        // 100 and year 120 to 380, so the pair is as wide as the 760 of the captions and text
        // fields, with a gap of 20.
        ui.monthDropdown = Dropdown("RegisterMonth", pages[1].transform, 335, -140, 480);
        DropdownOptions.AddTo(ui.monthDropdown, DropdownOptions.Type.Month, 1, 12);
        ui.yearDropdown = Dropdown("RegisterYear", pages[1].transform, 335, 250, 260);
        DropdownOptions.AddTo(ui.yearDropdown, DropdownOptions.Type.Year, sort: DropdownOptions.Sort.Descending);

        // Page 3: consent and the submit button.
        ui.termsCheckbox = Check("RegisterTerms", pages[2].transform, "Register_Terms", 40);
        ui.emailCheckbox = Check("RegisterEmailMe", pages[2].transform, "Register_EmailMe", 130);
        var submit = Button("RegisterSubmit", pages[2].transform, "Register_Submit", new Vector2(0, -280), new Vector2(620, 84), ShellLook.Accent, ShellLook.Background);
        // The group covers the button and its label as one, so the form can change their look and
        // their response to clicks together.
        ui.submitButton = submit.gameObject.AddComponent<CanvasGroup>();
        submit.onClick.AddListener(ui.CreateAccount);
        // The terms box drives the submit button; the e-mail box has no listener, so that consent
        // stays optional for the button's state.
        ui.termsCheckbox.onValueChanged.AddListener(ui.ToggleSubmitButton);

        var snap = view.AddComponent<CreateAccountScrollSnap>();
        snap.scrollbar = bar;
        snap.Header = header;
        // Localization keys and not texts, one for each page in page order; the list has to stay
        // as long as the pages array.
        snap.HeaderText = new List<string> { "Register_PageAccount", "Register_PageProfile", "Register_PageFinish" };
        snap.SlidesParent = content.transform;
        // At 535 from the centre and 80 wide, an arrow spans 495 to 575. That leaves 15 to the
        // pages, which end at 480, and 15 to the card's edge at 590.
        snap.PrevButton = Arrow("RegisterPrev", card.transform, "<", -535);
        snap.NextButton = Arrow("RegisterNext", card.transform, ">", 535);

        var back = Button("RegisterCancel", card.transform, "Register_Back", new Vector2(0, -790), new Vector2(460, 70), Color.clear, ShellLook.Accent);
        back.onClick.AddListener(ui.CancelCreateAccount);
        // Going back runs the same method as the visible button, so both ways out leave the form
        // in the same state.
        BackButtonBehaviour.AddTo(overlay, ui.CancelCreateAccount);
        // Hidden as the last step, once the fields and listeners are in place; the register link
        // opens it.
        overlay.SetActive(false);
        return ui;
    }

    public static ResetPasswordUI BuildReset(Transform parent)
    {
        // In the card's height of 500 the title covers 30 to 90, the text 105 to 215, the field
        // 240 to 324 and the buttons 370 to 450. The two buttons are 280 wide at 150 either side
        // of the centre, which leaves 20 between them.
        var (overlay, card) = Overlay(ResetPanelName, parent, new Vector2(1000, 500));
        var ui = overlay.AddComponent<ResetPasswordUI>();
        ui.tweenController = Fade(overlay);
        ui.tweenTarget = overlay;
        var title = ShellUI.Localized(UIFactory.Label("ResetTitle", card.transform, "", 44, Light), "Reset_Title");
        title.fontStyle = FontStyle.Bold;
        Place.At(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 60));
        var body = ShellUI.Localized(UIFactory.Label("ResetBody", card.transform, "", 30, Muted), "Reset_Body");
        // Wraps inside its box of 820 by 110, since the length of the text depends on the
        // language.
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        Place.At(body.gameObject, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(820, 110));
        ui.emailField = Input("ResetEmail", card.transform, "EmailPlaceholder", 240, InputField.ContentType.EmailAddress);
        var send = Button("ResetSend", card.transform, "Reset_Send", new Vector2(150, -410), new Vector2(280, 80), ShellLook.Accent, ShellLook.Background);
        send.onClick.AddListener(ui.ConfirmResetPassword);
        var cancel = Button("ResetCancel", card.transform, "Cancel", new Vector2(-150, -410), new Vector2(280, 80), ShellLook.Background, Light);
        cancel.onClick.AddListener(ui.CancelResetPassword);
        BackButtonBehaviour.AddTo(overlay, ui.CancelResetPassword);
        overlay.SetActive(false);
        return ui;
    }

    // ---------------- account screen ----------------

    static readonly (Prop prop, string captionKey)[] Rows =
    {
        (Prop.Name, "Account_Name"), (Prop.Email, "Account_Email"), (Prop.Birthday, "Account_Birthday"), (Prop.Gender, "Account_Gender"),
        (Prop.Country, "Account_Country"), (Prop.Education, "Account_Education"), (Prop.Password, "Account_Password"),
    };

    /// <summary>The person of the menu's account entry stands for a profile without a picture.</summary>
    static Sprite DefaultAvatar => MenuIcons.For("Account");

    /// <summary>The account screen in the main scene's account panel.</summary>
    public const string AccountPopupsName = "AccountPopups";

    /// <param name="dialogs">The scene's layer for modal dialogs; the dialogs stay inside the account screen without one.</param>
    public static AccountDisplayUI BuildAccountScreen(GameObject panel, Transform? dialogs = null)
    {
        var screen = UIFactory.Stretched(AccountScreenName, panel.transform);
        var srt = (RectTransform)screen.transform;
        // Insets from the panel's edges: 60 at the sides, 40 at the bottom and 140 at the top,
        // where the title row lies. The avatar's position further down is derived from these
        // values.
        srt.offsetMin = new Vector2(60, 40);
        srt.offsetMax = new Vector2(-60, -140);
        // An inactive parent keeps the objects that serve as patterns for copies out of sight; the
        // wheel entry and the gallery row are put here.
        var templates = UIFactory.Node("AccountTemplates", screen.transform);
        templates.SetActive(false);

        // Gets both views, the registered user's and the guest's, as siblings that fill the same
        // area, so they are meant to be shown one at a time.
        var detect = screen.AddComponent<AccountProfileDetect>();
        var registered = UIFactory.Stretched("RegisteredUserPanel", screen.transform);
        var guest = UIFactory.Stretched("GuestUserPanel", screen.transform);
        var guestText = ShellUI.Localized(UIFactory.Label("GuestRemark", guest.transform, "", 34, Light, TextAnchor.UpperLeft), "Account_Guest");
        guestText.horizontalOverflow = HorizontalWrapMode.Wrap;
        Place.TopLeft(guestText.gameObject, 0, 0, 1200, 120);
        detect.registeredUserPanel = registered;
        detect.guestUserPanel = guest;

        var ui = registered.AddComponent<AccountDisplayUI>();
        // The dialogs go where the scene keeps its modal layer, over the whole window, when it has one.
        var overlays = UIFactory.Stretched(AccountPopupsName, dialogs ?? registered.transform);

        // The picture on the left.
        var pictureFrame = UIFactory.Panel("PictureFrame", registered.transform, Card, stretch: false, sprite: Sprites.RoundedRect(24));
        pictureFrame.type = Image.Type.Sliced;
        Place.TopLeft(pictureFrame.gameObject, 0, 0, 300, 380);
        var picture = UIFactory.Node("ProfilePicture", pictureFrame.transform).AddComponent<Image>();
        picture.sprite = DefaultAvatar;
        picture.color = Muted;
        Place.At(picture.gameObject, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(240, 240));
        var change = Button("ChangePictureButton", pictureFrame.transform, "Account_ChangePicture", new Vector2(0, -325), new Vector2(260, 64), ShellLook.Accent, ShellLook.Background);
        // In the title row at the panel's top right; a guest has no profile, so it belongs to the registered view.
        var avatar = UIFactory.Node("Avatar", registered.transform).AddComponent<Image>();
        avatar.sprite = DefaultAvatar;
        avatar.rectTransform.anchorMin = avatar.rectTransform.anchorMax = new Vector2(1, 1);
        avatar.rectTransform.pivot = new Vector2(1, 1);
        avatar.rectTransform.sizeDelta = new Vector2(88, 88);
        // Puts the avatar above the screen's own top edge. With the insets in use this gives x =
        // -60 + 60 = 0 and y = 140 - 36 = 104, so the picture lies 36 to 124 below the panel's
        // top, flush with the right edge of the rows' area. Changing the top inset keeps the 36.
        avatar.rectTransform.anchoredPosition = new Vector2(srt.offsetMax.x + 60, -srt.offsetMax.y - 36);

        var loader = registered.AddComponent<PicLoader>();
        // One square target for the loader. The large picture is its main image and the avatar an
        // additional reference, so both belong to the same loader and are not filled separately.
        loader.RTexture = new RenderTexture(PictureSize, PictureSize) { name = "ProfilePictureTarget" };
        loader.TargetImage = picture;
        loader.DefaultIcon = DefaultAvatar.texture;
        loader.ChangeButton = change;
        loader.ProfilePictureRef.Add(avatar);
        loader.gallery = BuildGallery(overlays.transform, templates.transform);

        // The rows on the right.
        var rows = UIFactory.Node("ProfileRows", registered.transform);
        // The picture frame is 300 wide and 40 are left free beside it. Seven rows at a step of 86
        // make 602 in height.
        Place.TopLeft(rows, 340, 0, RowWidth, Rows.Length * 86);
        // One entry label serves as the pattern for the wheels of all popups.
        var valueTemplate = WheelEntryTemplate(templates.transform);
        for (int i = 0; i < Rows.Length; i++)
        {
            var (prop, captionKey) = Rows[i];
            var row = UIFactory.Node("AccountRow_" + prop, rows.transform);
            // The step of 86 with a height of 76 leaves 10 between rows. Within the 1000 of a row
            // the caption takes 0 to 240, the value 250 to 810 and the edit button 830 to 1000.
            Place.TopLeft(row, 0, i * 86, RowWidth, 76);
            var caption = ShellUI.Localized(UIFactory.Label("Caption", row.transform, "", 32, Muted, TextAnchor.MiddleLeft), captionKey);
            Place.TopLeft(caption.gameObject, 0, 0, 240, 76);
            var value = UIFactory.Label("Value", row.transform, "", 34, Light, TextAnchor.MiddleLeft);
            value.horizontalOverflow = HorizontalWrapMode.Overflow;
            Place.TopLeft(value.gameObject, 250, 0, 560, 76);
            var group = new AccountDisplayUI.AccountDisplayGroups { Type = prop };
            group.textUIValues.Add(value);
            // The email row has a value but neither a button nor a popup, so the address can be
            // read and not edited. Its label is also handed over on its own.
            if (prop == Prop.Email) ui.defaultEmailText = value;
            if (prop != Prop.Email)
            {
                var edit = Button("Edit_" + prop, row.transform, "Account_Edit", Vector2.zero, new Vector2(170, 64), ShellLook.Background, ShellLook.Accent);
                // Replaces the position that the Button helper has just set from the top centre,
                // which is why a zero vector is passed there. The offset of 6 centres the 64 high
                // button in the row's 76.
                Place.TopLeft(edit.gameObject, RowWidth - 170, 6, 170, 64);
                group.EditButton = edit;
                group.popup = BuildPopup(prop, overlays.transform, valueTemplate);
            }
            ui.AccountDisplayUIElements.Add(group);
        }

        // Deletion: a button that opens the confirmation panel below the rows.
        var delete = Button("DeleteAccountButton", registered.transform, "Account_DeleteAccount", Vector2.zero, new Vector2(300, 64), new Color(0.55f, 0.18f, 0.22f), Light);
        Place.TopLeft(delete.gameObject, 0, 420, 300, 64);
        var deletePanel = UIFactory.Panel("DeleteAccountPanel", registered.transform, Card, stretch: false, sprite: Sprites.RoundedRect(24));
        deletePanel.type = Image.Type.Sliced;
        // Starts at 602 + 10 = 612, right under the last row, and moves down by itself when a row
        // is added to the table.
        Place.TopLeft(deletePanel.gameObject, 340, Rows.Length * 86 + 10, RowWidth, 190);
        var prompt = ShellUI.Localized(UIFactory.Label("DeletePrompt", deletePanel.transform, "", 28, Light, TextAnchor.UpperLeft), "Account_DeletePrompt");
        prompt.horizontalOverflow = HorizontalWrapMode.Wrap;
        Place.TopLeft(prompt.gameObject, 24, 18, RowWidth - 48, 70);
        var typed = UIFactory.InputField("DeleteEmailInput", deletePanel.transform, "", 30, InputField.ContentType.EmailAddress);
        Place.TopLeft(typed.gameObject, 24, 100, 540, 70);
        // The placeholder is held as a general graphic, so it gets a key only if it is a text;
        // otherwise the field simply shows no translated hint.
        if (typed.placeholder is Text hint) ShellUI.Localized(hint, "Account_DeleteEmail");
        var confirmDelete = Button("DeleteAccountConfirm", deletePanel.transform, "DeleteMyAccount", Vector2.zero, new Vector2(390, 70), new Color(0.55f, 0.18f, 0.22f), Light);
        // Right-aligned with a margin of 24: it spans 586 to 976, beside the input field that ends
        // at 564.
        Place.TopLeft(confirmDelete.gameObject, RowWidth - 414, 100, 390, 70);
        confirmDelete.onClick.AddListener(ui.ShowDeleteAccountPopup);
        // The same button opens and closes the panel. Going back only closes it, and confirming is
        // left to the display component, which gets the typed address through emailToDeleteUI.
        delete.onClick.AddListener(() => deletePanel.gameObject.SetActive(!deletePanel.gameObject.activeSelf));
        BackButtonBehaviour.AddTo(deletePanel.gameObject, () => deletePanel.gameObject.SetActive(false));
        deletePanel.gameObject.SetActive(false);
        ui.deleteAccountPanel = deletePanel.gameObject;
        ui.emailToDeleteUI = typed;

        // Later siblings are drawn on top. The dialogs were created before the rows and the
        // deletion panel, so inside the registered view they have to move to the end or those
        // would cover them. The scene's own layer keeps its order.
        if (dialogs is null) overlays.transform.SetAsLastSibling();
        return ui;
    }

    static AccountDisplayPopUpUI BuildPopup(Prop prop, Transform parent, Text entryTemplate)
    {
        var root = UIFactory.Stretched("Popup_" + prop, parent);
        root.AddComponent<Image>().color = new Color(0.02f, 0.04f, 0.08f, 0.75f);
        // The popup is hidden through this group and its object stays active. With alpha 0 and
        // raycasts off it can be neither seen nor clicked, and the screen below keeps its input.
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        group.interactable = false;
        var popup = root.AddComponent<AccountDisplayPopUpUI>();
        // Disabled at first because the object is active even while the popup is hidden, and an
        // enabled handler could then answer for a popup nobody sees. The cancel button is looked
        // up when the handler runs, so it may be assigned further down; invoking its click event
        // runs whatever listeners it has by then.
        BackButtonBehaviour.AddTo(root, () =>
        {
            if (popup.CancelButton is { } cancel) cancel.onClick.Invoke();
            else popup.ShowPopUp(false);
        }).enabled = false;
        popup.Type = prop;
        popup.cg = group;
        popup.tc = Fade(root);
        var card = UIFactory.Panel("Card", root.transform, Card, stretch: false, sprite: Sprites.RoundedRect(28));
        card.type = Image.Type.Sliced;
        Place.At(card.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900, 520));
        // Relies on the enum names matching the caption keys in Rows: Prop.Name gives
        // "Account_Name". A renamed property or a new one needs a key of that form.
        var title = ShellUI.Localized(UIFactory.Label("Title", card.transform, "", 40, Light), "Account_" + prop);
        title.fontStyle = FontStyle.Bold;
        Place.At(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(800, 56));

        switch (prop)
        {
            case Prop.Name:
                popup.input = new[] { Input("NameInput", card.transform, "Register_Name", 150, InputField.ContentType.Standard) };
                break;
            case Prop.Password:
                {
                    // The width of 560 in place of 760 makes Input shift the field to the left,
                    // which frees room for the eye button. Reveal must get the same y as its
                    // field, 120 or 230, to sit on the same line.
                    var first = Input("NewPasswordInput", card.transform, "Account_NewPassword", 120, InputField.ContentType.Password, 560);
                    var second = Input("RepeatPasswordInput", card.transform, "Account_RepeatPassword", 230, InputField.ContentType.Password, 560);
                    Reveal("Reveal_New", first, card.transform, 120);
                    Reveal("Reveal_Repeat", second, card.transform, 230);
                    popup.input = new[] { first, second };
                    break;
                }
            case Prop.Birthday:
                popup.isScroller = true;
                // Month spans -330 to 30 and year 80 to 320 around the card's centre. Years run in
                // descending order, so the latest ones come first.
                popup.scroller = new[]
                {
                    Wheel("Wheel_Month", card.transform, WheelType.Month, entryTemplate, -150, 360),
                    Wheel("Wheel_Year", card.transform, WheelType.Year, entryTemplate, 200, 240, descending: true),
                };
                break;
            // Gender, country and education share the single-wheel form. Email never gets here
            // because BuildAccountScreen makes no popup for it; any other property added without a
            // case of its own would get the education wheel.
            default:
                {
                    popup.isScroller = true;
                    var type = prop switch { Prop.Gender => WheelType.Gender, Prop.Country => WheelType.Country, _ => WheelType.Education };
                    var wheel = Wheel("Wheel_" + type, card.transform, type, entryTemplate, 0, 620);
                    if (type == WheelType.Country)
                    {
                        wheel.useCSV = true;
                        // Handed over uncalled, so the wheel can ask for the table of a given
                        // language. Education gets one finished table instead.
                        wheel.csvForLanguage = ProfileOptionLists.CountryTableFor;
                    }
                    else if (type == WheelType.Education)
                    {
                        wheel.useCSV = true;
                        wheel.csv = TextAsset.FromData(ProfileOptionLists.EducationTable);
                    }
                    popup.scroller = new[] { wheel };
                    break;
                }
        }
        popup.CancelButton = Button("Cancel_" + prop, card.transform, "Cancel", new Vector2(-170, -450), new Vector2(280, 76), ShellLook.Background, Light);
        popup.ConfirmButton = Button("Confirm_" + prop, card.transform, "Account_Save", new Vector2(170, -450), new Vector2(280, 76), ShellLook.Accent, ShellLook.Background);
        return popup;
    }

    static Text WheelEntryTemplate(Transform templates)
    {
        // Made without text, which each copy receives later. It ignores raycasts, so entries do
        // not take pointer events away from the wheel behind them.
        var label = UIFactory.Label("WheelEntry", templates, "", 34, Light);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A picker wheel: three entries in view, the middle one chosen, a band marking it.</summary>
    static AccountSettingScrollerBehaviour Wheel(string name, Transform parent, WheelType type, Text entryTemplate, float x, float width, bool descending = false)
    {
        const float item = 64;
        var go = UIFactory.Node(name, parent);
        // Three entries of 64 give a height of 192. Centred 250 below the card's top, the wheel
        // covers 154 to 346, clear of the popup's buttons, which start at 412.
        Place.At(go, new Vector2(0.5f, 1), new Vector2(x, -250), new Vector2(width, item * 3));
        go.AddComponent<Image>().color = new Color(0.06f, 0.09f, 0.16f);
        var band = UIFactory.Panel("Band", go.transform, new Color(0.28f, 0.69f, 0.85f, 0.22f), stretch: false, sprite: Sprites.RoundedRect(12));
        band.type = Image.Type.Sliced;
        band.raycastTarget = false;
        // Centred and exactly one entry high, so it covers the middle one of the three; it is 8
        // narrower than the wheel on each side.
        Place.At(band.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(width - 16, item));
        var viewport = UIFactory.Stretched("Viewport", go.transform);
        viewport.AddComponent<RectMask2D>();
        var content = UIFactory.Node("Content", viewport.transform);
        var crt = (RectTransform)content.transform;
        // Stretched over the width and held at the top edge, with the pivot there too, so added
        // height grows downwards and position 0 shows the start of the list. The initial height
        // equals the view, which leaves nothing to scroll yet.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = new Vector2(0, item * 3);
        crt.anchoredPosition = Vector2.zero;
        var bar = UIFactory.Scrollbar("Scrollbar", go.transform, Scrollbar.Direction.BottomToTop);
        var brt = (RectTransform)bar.transform;
        brt.anchorMin = new Vector2(1, 0);
        brt.anchorMax = new Vector2(1, 1);
        brt.pivot = new Vector2(1, 0.5f);
        brt.sizeDelta = new Vector2(8, 0);
        brt.anchoredPosition = Vector2.zero;
        var scroll = go.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = (RectTransform)viewport.transform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        // The wheel itself turns by whole entries on the mouse wheel.
        scroll.scrollSensitivity = 0;
        // Scroll view and wheel component share this bar, so a value set on it moves the content,
        // and dragging the content changes the value.
        scroll.verticalScrollbar = bar;

        var wheel = go.AddComponent<AccountSettingScrollerBehaviour>();
        wheel.type = type;
        wheel.ToClone = entryTemplate;
        wheel.scrollbar = bar;
        wheel.content = crt;
        // Has to be the same height as used for the band and the view, or the chosen entry would
        // no longer lie under the band.
        wheel.itemHeight = item;
        wheel.colors = new[] { Muted, Light };
        wheel.sortType = descending ? AccountSettingScrollerBehaviour.Sort.Descending : AccountSettingScrollerBehaviour.Sort.Ascending;
        return wheel;
    }

    static void Reveal(string name, InputField field, Transform parent, float y)
    {
        // A second label inside the field for the readable password. It copies the field's font
        // size and colour, and the insets of 20 at both sides keep it off the field's edges.
        var plain = UIFactory.Label("PlainText", field.transform, "", field.textComponent!.fontSize, field.textComponent.color, TextAnchor.MiddleLeft);
        plain.rectTransform.offsetMin = new Vector2(20, 0);
        plain.rectTransform.offsetMax = new Vector2(-20, 0);
        plain.horizontalOverflow = HorizontalWrapMode.Overflow;
        plain.raycastTarget = false;
        var button = UIFactory.Button(name, parent, "", ShellLook.Background, Light, 26);
        // Uses the same vertical formula as Input, so an equal y lines both up. The button spans
        // 290 to 390, while the shifted field ends at 210.
        Place.At(button.gameObject, new Vector2(0.5f, 1), new Vector2(340, -y - 42), new Vector2(100, 84));
        var eye = UIFactory.Node("Eye", button.transform).AddComponent<Image>();
        eye.raycastTarget = false;
        eye.rectTransform.sizeDelta = new Vector2(PasswordEye.Size / 2, PasswordEye.Size / 2);
        // The factory gives every button a label; this one shows an icon instead, so the empty
        // label is switched off.
        button.GetComponentInChildren<Text>(true)!.gameObject.SetActive(false);
        var reveal = field.gameObject.AddComponent<PasswordReveal>();
        reveal.passwordField = field;
        reveal.regularDisplayText = plain;
        reveal.revealButton = button;
        reveal.eyeImage = eye;
        // The eye tells the state: closed while the password is hidden, open while it is shown.
        reveal.spriteReveal = PasswordEye.Closed();
        reveal.spriteHide = PasswordEye.Open();
    }

    internal static GalleryPickerUI BuildGallery(Transform parent, Transform templates)
    {
        var root = UIFactory.Stretched("GalleryPicker", parent);
        // The picker sits on the root, which stays active, and only the overlay below it is shown
        // and hidden. On the overlay itself, the component would be deactivated together with the
        // panel.
        var picker = root.AddComponent<GalleryPickerUI>();
        var (overlay, card) = Overlay("GalleryPanel", root.transform, new Vector2(1000, 760));
        picker.panel = overlay;
        BackButtonBehaviour.AddTo(overlay, picker.Cancel);
        var title = ShellUI.Localized(UIFactory.Label("GalleryTitle", card.transform, "", 40, Light), "Gallery_Title");
        title.fontStyle = FontStyle.Bold;
        Place.At(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(900, 56));
        picker.folderLabel = UIFactory.Label("GalleryFolder", card.transform, "", 24, Muted);
        Place.At(picker.folderLabel.gameObject, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(900, 36));
        var list = UIFactory.ScrollView("GalleryList", card.transform, spacing: 8);
        // The list covers 140 to 580 of the card's 760; the hint at 615 and the cancel button from
        // 654 to 726 follow below.
        Place.At(list.gameObject, new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(880, 440));
        list.GetComponent<Image>()!.color = new Color(0.06f, 0.09f, 0.16f);
        picker.list = list.content;
        var empty = ShellUI.Localized(UIFactory.Label("GalleryEmpty", card.transform, "", 28, Muted), "Gallery_Empty");
        // Lies within the list's area and is created after it, so the remark is drawn over the
        // empty list.
        Place.At(empty.gameObject, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(860, 60));
        picker.emptyRemark = empty.gameObject;
        var hintText = ShellUI.Localized(UIFactory.Label("GalleryHint", card.transform, "", 26, Muted), "Gallery_Hint");
        Place.At(hintText.gameObject, new Vector2(0.5f, 1), new Vector2(0, -615), new Vector2(900, 40));
        picker.cancelButton = Button("GalleryCancel", card.transform, "Cancel", new Vector2(0, -690), new Vector2(300, 72), ShellLook.Background, Light);
        var row = UIFactory.Button("PictureRow", templates, "", ShellLook.Background, Light, 30);
        // With the list's spacing of 8, a row of 64 takes 72, so about six pictures are in view at
        // once.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 64;
        var label = row.GetComponentInChildren<Text>(true)!;
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.offsetMin = new Vector2(24, 0);
        picker.rowTemplate = row;
        overlay.SetActive(false);
        return picker;
    }

    // ---------------- pieces ----------------

    static InputField Input(string name, Transform parent, string placeholderKey, float y, InputField.ContentType type, float width = 760)
    {
        var field = UIFactory.InputField(name, parent, "", 34, type);
        // Here y is the field's top edge, and adding 42, half the height, turns it into the
        // centre: 40 gives -82. Any width other than the default moves the field 70 to the left,
        // so a 560 wide field spans -350 to 210 and leaves the right side free for a button.
        Place.At(field.gameObject, new Vector2(0.5f, 1), new Vector2(width == 760 ? 0 : -70, -y - 42), new Vector2(width, 84));
        if (field.placeholder is Text hint) ShellUI.Localized(hint, placeholderKey);
        return field;
    }

    static void Caption(string name, Transform parent, string key, float y)
    {
        var text = ShellUI.Localized(UIFactory.Label(name, parent, "", 30, Muted, TextAnchor.MiddleLeft), key);
        // As in Input, half the height is added to the top edge: 120 becomes -144 for a caption of
        // 48. The width matches the default field, which aligns the left edges.
        Place.At(text.gameObject, new Vector2(0.5f, 1), new Vector2(0, -y - 24), new Vector2(760, 48));
    }

    static Dropdown Dropdown(string name, Transform parent, float y, float x, float width)
    {
        // Created without options; the caller has to fill it, as BuildRegistration does through
        // DropdownOptions.
        var d = UIFactory.Dropdown(name, parent, Array.Empty<string>(), 32);
        Place.At(d.gameObject, new Vector2(0.5f, 1), new Vector2(x, -y - 38), new Vector2(width, 76));
        return d;
    }

    static Toggle Check(string name, Transform parent, string key, float y)
    {
        var t = UIFactory.Toggle(name, parent, "", false, null, 30);
        Place.At(t.gameObject, new Vector2(0.5f, 1), new Vector2(0, -y - 35), new Vector2(760, 70));
        // Depends on the factory naming the toggle's text child "Label"; under another name the
        // lookup would find nothing and this line would fail. The text wraps because consent
        // sentences can exceed one line.
        var label = t.transform.Find("Label")!.GetComponent<Text>()!;
        label.color = Light;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        ShellUI.Localized(label, key);
        return t;
    }

    static Button Button(string name, Transform parent, string key, Vector2 position, Vector2 size, Color fill, Color text)
    {
        var button = UIFactory.Button(name, parent, "", fill, text, 30);
        // Unlike Input and Check, position is the button's centre and not its top edge, with y
        // negative below the parent's top.
        Place.At(button.gameObject, new Vector2(0.5f, 1), position, size);
        // The search includes inactive children, so the label is found even while the button is in
        // a hidden branch.
        var label = button.GetComponentInChildren<Text>(true)!;
        label.fontStyle = FontStyle.Bold;
        ShellUI.Localized(label, key);
        return button;
    }

    static Button Arrow(string name, Transform parent, string glyph, float x)
    {
        // The glyph is passed as plain text and gets no localization key, as it reads the same in
        // each language. The centre at -440 matches that of the pages.
        var button = UIFactory.Button(name, parent, glyph, ShellLook.Background, ShellLook.Accent, 48);
        Place.At(button.gameObject, new Vector2(0.5f, 1), new Vector2(x, -440), new Vector2(80, 120));
        return button;
    }
}
