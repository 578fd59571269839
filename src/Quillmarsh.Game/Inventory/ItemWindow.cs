using Quillmarsh.Engine.Drawing;
using Quillmarsh.Engine.Input;
using Quillmarsh.Engine.Scene;
using Quillmarsh.Game.UI;

namespace Quillmarsh.Game.Inventory;

/// <summary>Shows one item large over the room: a picture with its description, or the item's own view.</summary>
public class ItemWindow : GameComponent
{
    /// <summary>The large views in catalogue order; the ids of the pictures equal the icon ids of the bar.</summary>
    public static readonly (string name, ItemLargeData data)[] Catalogue =
    {
        ("KeyDeviceR", new(0, "ケーブル付きのボタンだ。", "A button with a cable.")),
        ("KeyDeviceM", new(1, "ケーブル付きのボタンだ。", "A button with a cable.")),
        ("USBKey1", new(2, "赤いUSBメモリだ。", "A red USB stick.")),
        ("Cup", new(3, "普通のコーヒーカップだ。", "A coffee cup.")),
        ("Cup_Full", new(-1, "", "")),
        ("Cup_Stain", new(5, "不自然なコーヒーの染みが残った。", "An unnatural coffee stain.")),
        ("PartitionKey", new(6, "普通の鍵だ。", "A key.")),
        ("QRReader", new(-1, "", "")),
        ("KeyboardHint", new(8, "透明な板だ。\n四角形と文字が書かれている。", "It's a clear sheet.\nLetters and squares are written on it.")),
        ("USBKey2", new(9, "緑のUSBメモリだ。", "A green USB stick.")),
        ("Smartphone", new(-1, "", "")),
        ("LockerKey", new(11, "普通の鍵だ。", "A key.")),
        ("Hook", new(-1, "", "")),
        ("USBKey3", new(13, "青いUSBメモリだ。", "A blue USB stick.")),
        ("Screwdriver", new(14, "ドライバーだ。", "A Screwdriver.")),
        ("Hub", new(-1, "USBハブだ。", "A USB hub.")),
    };

    public SceneObject viewTemplate = null!;
    public List<Sprite> sprites = new();
    public readonly Dictionary<string, ItemLargeUnit> units = new();
    public string current = "";

    /// <summary>The close control: it hides the window first, so the message line already sees it closed.</summary>
    public Button? closeButton;

    public virtual void Init()
    {
        var items = new OrderedDictionary<string, ItemLargeData>();
        foreach (var (name, data) in Catalogue) items.Add(name, data);
        foreach (var (name, data) in items)
        {
            ItemLargeUnit view;
            if (data.id == -1)
            {
                var own = Owner.Find(name)
                    ?? throw new SceneException($"item window \"{Owner.Path}\" ({Owner.Origin}) has no view \"{name}\"");
                view = own.GetComponent<ItemLargeUnit>()
                    ?? throw new SceneException($"\"{own.Path}\" ({own.Origin}) has no large item view");
                own.SetActive(false);
                view.Init();
            }
            else
            {
                if (data.id >= sprites.Count)
                    throw new SceneException($"item window \"{Owner.Path}\" ({Owner.Origin}): no picture {data.id} for \"{name}\"");
                var made = Templates.Instantiate(viewTemplate, Owner);
                made.Name = name;
                made.SetActive(false);
                view = made.GetRequiredComponent<ItemLargeUnit>();
                view.Init(sprites[data.id], data.jpn, data.eng);
            }
            units.Add(name, view);
        }
        if (closeButton != null)
        {
            // Above every view, whatever the views cover.
            closeButton.Owner.SetAsLastSibling();
            closeButton.AddListener(CloseClick);
            closeButton.Owner.AddComponent(new ClosesLayer());
        }
        Owner.SetActive(false);
    }

    public void Show(string name)
    {
        var shown = GetUnit(name);
        Owner.SetActive(true);
        foreach (var view in units.Values) view.Owner.SetActive(false);
        shown.Owner.SetActive(true);
        shown.Arrive();
        if (current != "" && current != name) GetUnit(current).Leave();
        current = name;
        Game.messageBox.UpdatePosition();
        // A large view goes by the words of its picture.
        var root = shown.Owner.Find("Base") ?? shown.Owner;
        // After the message of the tap that opened it ("You drank coffee."), as an item got is.
        Game.voice.SayView(root, SelfVoicing.Kind.Item, words => ItemWords.PictureOpened(words, Game.language));
    }

    public bool Showing() => Owner.ActiveInHierarchy;

    public ItemLargeUnit GetUnit(string name) =>
        units.TryGetValue(name, out var view) ? view : throw new SceneException($"\"{name}\" has no large view");

    /// <summary>Neither hides the window nor forgets the view: the close control does the hiding.</summary>
    public void Close()
    {
        if (current != "") GetUnit(current).Leave();
        Game.messageBox.UpdatePosition();
    }

    public void CloseClick()
    {
        Owner.SetActive(false);
        Close();
        Game.voice.Say(SelfVoicing.Kind.View, ItemWords.PictureClosed(Game.language));
    }
}
