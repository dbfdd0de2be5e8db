using Engine;
using Engine.UI;
using Platform;

namespace Tressil;

/// <summary>
/// The desktop's gallery picker: lists the PNG and JPEG files of the pictures folder, one button each. A
/// click hands that file to the caller; cancelling hands nothing. A picture dropped onto the window while
/// the list is open is taken as chosen.
/// </summary>
public class GalleryPickerUI : MonoBehaviour
{
    public GameObject? panel;
    public Transform? list;
    public Text? folderLabel;
    public GameObject? emptyRemark;
    public Button? cancelButton;
    /// <summary>The row copied once per picture; its first text shows the file name.</summary>
    public Button? rowTemplate;

    Action<string?>? picked;
    readonly List<GameObject> rows = new();

    public bool IsOpen => panel is not null && panel.activeSelf;

    protected override void Start()
    {
        cancelButton?.onClick.AddListener(Cancel);
        if (!IsOpen) return;
        panel?.SetActive(false);
    }

    protected override void OnEnable() => Application.filesDropped += OnFilesDropped;

    protected override void OnDisable() => Application.filesDropped -= OnFilesDropped;

    void OnFilesDropped(IReadOnlyList<string> paths)
    {
        if (!IsOpen) return;
        // A drop of no picture file is handed on too, so that the caller can say why it takes nothing.
        var picture = paths.FirstOrDefault(Gallery.IsPictureFile) ?? paths.FirstOrDefault();
        if (picture is not null) Choose(picture);
    }

    public void Open(Action<string?> onPicked)
    {
        picked = onPicked;
        foreach (var row in rows) Destroy(row);
        rows.Clear();
        var pictures = Gallery.Pictures();
        if (folderLabel is not null) folderLabel.text = Gallery.PicturesFolder();
        emptyRemark?.SetActive(pictures.Count == 0);
        if (list is not null && rowTemplate is not null)
            foreach (var path in pictures)
            {
                var row = Instantiate(rowTemplate.gameObject, list, false);
                row.name = "Picture " + Path.GetFileName(path);
                row.SetActive(true);
                if (row.GetComponentInChildren<Text>(true) is { } label) label.text = Path.GetFileName(path);
                var chosen = path;
                row.GetComponent<Button>()!.onClick.AddListener(() => Choose(chosen));
                rows.Add(row);
            }
        panel?.SetActive(true);
        panel?.transform.SetAsLastSibling();
    }

    public void Cancel()
    {
        panel?.SetActive(false);
        var callback = picked;
        picked = null;
        callback?.Invoke(null);
    }

    void Choose(string path)
    {
        panel?.SetActive(false);
        var callback = picked;
        picked = null;
        callback?.Invoke(path);
    }
}
