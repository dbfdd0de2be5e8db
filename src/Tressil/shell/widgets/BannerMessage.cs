using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A message with an optional second line and an optional icon; its user shows and hides it through <see cref="tweenController"/>.</summary>
public class BannerMessage : MonoBehaviour
{
    public TweenController? tweenController;
    public Text? messageUI;
    public Text? subMessageUI;
    public Image? iconUI;

    public void SetMessage(string text, string subText = "", Sprite? iconSprite = null)
    {
        if (messageUI is not null) messageUI.text = text;
        bool showSub = subMessageUI is not null && !string.IsNullOrEmpty(subText);
        if (subMessageUI is not null)
        {
            subMessageUI.gameObject.SetActive(showSub);
            if (showSub) subMessageUI.text = subText;
        }
        if (iconUI is not null)
        {
            iconUI.gameObject.SetActive(iconSprite is not null);
            if (iconSprite is not null) iconUI.sprite = iconSprite;
        }
        // The lines start after the icon, or, without one, sit in the middle of the plate.
        float left = iconSprite is not null && iconUI is not null ? IconSlot : TextMargin;
        foreach (var line in new[] { messageUI, subMessageUI })
            if (line is not null) line.rectTransform.offsetMin = new Vector2(left, line.rectTransform.offsetMin.y);
        // Alone, the message has the plate's whole height, so a long one wraps to more lines instead of losing them.
        if (messageUI is not null) messageUI.rectTransform.offsetMin = new Vector2(left, showSub ? SubLineRoom : EdgeMargin);
    }

    const float TextMargin = 40, IconSlot = 180, EdgeMargin = 20, SubLineRoom = 90;

    /// <summary>
    /// A sample banner under <paramref name="parent"/>, shown; its <see cref="tweenController"/> scales it in over
    /// 0.4 s and out over 0.125 s.
    /// </summary>
    public static BannerMessage BuildSample(Transform parent)
    {
        var text = new Color(0.93f, 0.95f, 0.98f);
        var plate = UIFactory.Panel("BannerMessage", parent, new Color(0.129f, 0.173f, 0.286f), stretch: false, sprite: Sprites.RoundedRect(24));
        var go = plate.gameObject;
        go.SetActive(false);
        go.Place(Vector2.zero, new Vector2(900, 220));

        var icon = UIFactory.Panel("Icon", go.transform, new Color(0.282f, 0.690f, 0.847f), stretch: false, sprite: Sprites.Circle(128));
        icon.gameObject.Place(new Vector2(-350, 0), new Vector2(120, 120));
        var message = UIFactory.Label("Message", go.transform, "", 56, text);
        message.rectTransform.offsetMin = new Vector2(IconSlot, SubLineRoom);
        message.rectTransform.offsetMax = new Vector2(-TextMargin, -EdgeMargin);
        // A message too long for its lines at full size shrinks until it fits.
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 32;
        message.resizeTextMaxSize = message.fontSize;
        var sub = UIFactory.Label("SubMessage", go.transform, "", 34, new Color(0.62f, 0.68f, 0.78f));
        sub.rectTransform.offsetMin = new Vector2(IconSlot, EdgeMargin);
        sub.rectTransform.offsetMax = new Vector2(-TextMargin, -130);

        var tween = go.AddComponent<TweenController>();
        tween.tweenType = TweenController.TweenType.Scale;
        tween.from = Vector3.zero;
        tween.to = Vector3.one;
        tween.onShowEaseType = Ease.OutBack;

        var banner = go.AddComponent<BannerMessage>();
        banner.tweenController = tween;
        banner.messageUI = message;
        banner.subMessageUI = sub;
        banner.iconUI = icon;
        banner.SetMessage("Level complete", "Well done!", Sprites.Circle(128));
        go.SetActive(true);
        return banner;
    }
}
