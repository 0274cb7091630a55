using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Marshfang.Game.Ads;
using Marshfang.Game.Art;
using Marshfang.Game.Data;
using Marshfang.Game.Kit;
using Marshfang.Game.Progress;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.UI;

/// <summary>
/// The Den: the crocodile turning on a stand, the coin balance (<c>Canvas/coins</c>), five skins
/// (<c>Canvas/Items/Skin0</c> to <c>Skin4</c>) and five upgrades (<c>Canvas/Items/Upgrade0</c> to <c>Upgrade4</c>), each
/// with its price, what it does and whether it is owned or worn. A click on an item selects it (a skin shows on the
/// stand); <c>Canvas/buy</c> buys the selected item when the balance allows, else says how many coins are missing;
/// <c>Canvas/equip</c> wears the selected skin; <c>Canvas/back</c>, Esc or B return to the screen that opened the Den.
/// Everything is kept in the progress record through <see cref="Wardrobe"/>.
/// </summary>
public sealed class Den : Component
{
    public const string SceneName = "Den";

    /// <summary>The crocodile on the stand.</summary>
    public GameObject? crocodile;

    /// <summary>Where the stand stands.</summary>
    public Vector3 stand = Vector3.Zero;

    public float turnDegreesPerSecond = 20f;

    [NonSerializedField] public DenShelf SelectedShelf = DenShelf.Skins;

    /// <summary>The selected item of <see cref="SelectedShelf"/>, or -1 while nothing is selected.</summary>
    [NonSerializedField] public int Selected = -1;

    private static readonly Color SelectedColor = new(0.42f, 0.36f, 0.16f, 0.97f);

    // Where each engine's Den goes back to: the screen that opened it.
    private static readonly ConditionalWeakTable<Engine, string> ReturnScenes = new();

    private readonly Button[] _skins = new Button[DenCatalog.ItemsPerShelf];
    private readonly Button[] _upgrades = new Button[DenCatalog.ItemsPerShelf];
    private Text? _coins, _info, _message;
    private Transform? _standTop;
    private float _yaw = 200f;
    private int _previewed = -1;

    /// <summary>The text of the line under the items: what the last click did.</summary>
    public string Message => _message?.text ?? "";

    /// <summary>Loads the Den; its back button returns to <paramref name="returnScene"/>.</summary>
    public static void Open(Engine engine, string returnScene)
    {
        ReturnScenes.AddOrUpdate(engine, returnScene);
        var loader = LoadingScript.Instance;
        if (loader != null) loader.LoadScene(SceneName);
        else engine.Scenes.LoadSceneAsync(SceneName);
    }

    /// <summary>The screen the Den returns to ("Menu" unless it was opened from another).</summary>
    public static string ReturnScene(Engine engine) => ReturnScenes.TryGetValue(engine, out var s) ? s : "Menu";

    protected override void Awake()
    {
        BuildUI();
        BuildStand();
    }

    /// <summary>The camera that frames the stand (the scene's main camera unless set).</summary>
    public Transform? cameraTransform;

    /// <summary>Camera elevation above the stand, degrees.</summary>
    public float elevation = 16f;

    /// <summary>Share of the picture's half-width free between the two shelves.</summary>
    public const float FreeWidth = 0.4f;

    private Vector3 _middle;   // the crocodile's middle, relative to its root, unturned

    protected override void Start()
    {
        // Turning on the stand, it goes nowhere: its feet go with its pose, not held to the ground it stood on.
        foreach (var feet in crocodile?.GetComponents<FootPlacementIK>() ?? Array.Empty<FootPlacementIK>()) feet.plantFeet = false;
        Frame();
        Refresh();
        ShowSkin(Wardrobe.WornSkin(Data));
        try { AdServices.For(Engine).Analytics.LogScreen("Den"); }
        catch (Exception) { Debug.Log("No Message"); }
    }

    /// <summary>
    /// Puts the camera where the whole crocodile, turning about its middle, stays between the two shelves: the
    /// farther the longer its body (the stand grows with it).
    /// </summary>
    private void Frame()
    {
        var look = crocodile?.Transform.Find("Model")?.GameObject.GetComponent<SkinnedMeshRenderer>();
        if (look?.sharedMesh == null || look.sharedMesh.VertexCount == 0) return;
        var (min, max) = look.sharedMesh.Bounds();
        _middle = new Vector3((min.X + max.X) / 2, (min.Y + max.Y) / 2, (min.Z + max.Z) / 2);
        var size = max - min;
        float spin = MathF.Sqrt(size.X * size.X + size.Z * size.Z) / 2;
        if (_standTop != null) _standTop.LocalScale = new Vector3(MathF.Max(0.5f, spin * 1.05f / 2f), 1f, MathF.Max(0.5f, spin * 1.05f / 2f));
        var cam = cameraTransform ?? Camera.main?.Transform;
        if (cam == null) return;
        float fov = cam.GameObject.GetComponent<Camera>()?.fieldOfView ?? 42f;
        var ui = Engine.GetSystem<UISystem>();
        float aspect = ui != null && ui.ScreenHeight > 0 ? ui.ScreenWidth / ui.ScreenHeight : 16f / 9f;
        float tanH = MathF.Tan(fov * 0.5f * MathF.PI / 180f) * aspect;
        float distance = spin / (FreeWidth * tanH) + spin * 0.5f;
        float e = elevation * MathF.PI / 180f;
        var target = stand + new Vector3(0, CreatureGallery.StandHeight + _middle.Y, 0);
        cam.Position = target + new Vector3(0, MathF.Sin(e), -MathF.Cos(e)) * distance;
        cam.LookAt(target);
    }

    private DataManager? Manager => DataManager.Instance;
    private GameData? Data => Manager?.Data;

    private void BuildUI()
    {
        var canvasObject = new GameObject("Canvas", GameObject.Scene);
        UIKit.Canvas(canvasObject, 10, navigable: true);
        var t = canvasObject.Transform;
        UIKit.Text(t, "Title", S("den.title"), 44f, new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(600, 60), color: UIKit.Title);
        _coins = UIKit.Text(t, "coins", "", 30f, new Vector2(1f, 0f), new Vector2(-170, 48), new Vector2(300, 50), TextAnchor.MiddleRight, UIKit.Title);
        Heading(t, "SkinsTitle", S("den.skins"), new Vector2(0f, 0f), new Vector2(190, 110));
        Heading(t, "UpgradesTitle", S("den.upgrades"), new Vector2(1f, 0f), new Vector2(-190, 110));

        var items = UIKit.Child(t, "Items").AddComponent<UIElement>();
        items.Stretch();
        items.raycastTarget = false;
        for (int i = 0; i < DenCatalog.ItemsPerShelf; i++)
        {
            int item = i;
            _skins[i] = Item(items.Transform, "Skin" + i, new Vector2(0f, 0f), new Vector2(190, 168 + i * 78), () => Select(DenShelf.Skins, item));
            _upgrades[i] = Item(items.Transform, "Upgrade" + i, new Vector2(1f, 0f), new Vector2(-190, 168 + i * 78), () => Select(DenShelf.Upgrades, item));
        }

        _info = UIKit.Text(t, "Info", S("den.choose"), 24f, new Vector2(0.5f, 1f), new Vector2(0, -166), new Vector2(620, 34));
        _message = UIKit.Text(t, "Message", "", 24f, new Vector2(0.5f, 1f), new Vector2(0, -128), new Vector2(820, 34), color: UIKit.Title);
        UIKit.Button(t, "buy", S("den.buy"), new Vector2(0.5f, 1f), new Vector2(-110, -62), new Vector2(200, 64), Buy, 28f);
        UIKit.Button(t, "equip", S("den.wear"), new Vector2(0.5f, 1f), new Vector2(110, -62), new Vector2(200, 64), Equip, 28f);
        UIKit.Button(t, "back", S("den.back"), new Vector2(0f, 1f), new Vector2(150, -60), new Vector2(220, 64), Back, 28f);
    }

    /// <summary>A shelf's title on a dark backing, so it reads over the bright sky.</summary>
    private static void Heading(Transform parent, string name, string text, Vector2 anchor, Vector2 position)
    {
        var back = UIKit.Box<Panel>(UIKit.Child(parent, name), anchor, position, new Vector2(200, 38));
        back.color = new Color(0.05f, 0.08f, 0.06f, 0.72f);
        back.raycastTarget = false;
        UIKit.Fill(back.Transform, "Label", text, 26f, color: UIKit.Title);
    }

    private static Button Item(Transform parent, string name, Vector2 anchor, Vector2 position, Action onClick)
    {
        var b = UIKit.Box<Button>(UIKit.Child(parent, name), anchor, position, new Vector2(320, 70));
        UIKit.Style(b);
        b.onClick.AddListener(onClick);
        UIKit.Text(b.Transform, "Name", "", 24f, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(300, 30));
        UIKit.Text(b.Transform, "State", "", 19f, new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(300, 26), color: UIKit.Dim);
        return b;
    }

    /// <summary>A low turning disc under the crocodile.</summary>
    private void BuildStand()
    {
        var o = new GameObject("Stand", GameObject.Scene);
        o.Transform.Position = stand;
        var b = new MeshBuilder();
        var rim = new Color(0.3f, 0.24f, 0.17f);
        var top = new Color(0.5f, 0.42f, 0.3f);
        var stripe = new Color(0.4f, 0.33f, 0.23f);
        b.Tube(Vector3.Zero, new Vector3(0, CreatureGallery.StandHeight, 0), 2.05f, 2f, 20, rim, rim, 0, top);
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = new Vector3(-d.Z, 0, d.X) * 0.1f;
            var y = new Vector3(0, CreatureGallery.StandHeight + 0.002f, 0);
            b.OutwardQuad(y + n, d * 1.9f + y + n, d * 1.9f + y - n, y - n, stripe, stripe, stripe, stripe, Vector3.UnitY);
        }
        o.AddComponent<MeshFilter>().mesh = b.Build("den stand");
        o.AddComponent<MeshRenderer>().material = new Material("Stand", Color.White, MaterialKind.Lit, Shading.Flat);
        _standTop = o.Transform;
    }

    /// <summary>Selects item <paramref name="item"/> of a shelf; a skin goes on the crocodile on the stand to be seen.</summary>
    public void Select(DenShelf shelf, int item)
    {
        if (item < 0 || item >= DenCatalog.ItemsPerShelf) return;
        SelectedShelf = shelf;
        Selected = item;
        if (shelf == DenShelf.Skins) ShowSkin(item);
        Say("");
        Refresh();
    }

    /// <summary>Buys the selected item when the balance allows; otherwise says how many coins are missing.</summary>
    public void Buy()
    {
        var manager = Manager;
        if (Selected < 0) { Say(S("den.choose.first")); return; }
        var item = DenCatalog.Shelf(SelectedShelf)[Selected];
        string name = ItemName(SelectedShelf, Selected);
        if (manager == null) { Say(S("den.norecord")); return; }
        var outcome = Wardrobe.Buy(manager, SelectedShelf, Selected, out int missing);
        Say(outcome switch
        {
            Wardrobe.Outcome.Bought => SelectedShelf == DenShelf.Skins
                ? F("den.bought.skin", name, Coins(item.Price))
                : F("den.bought.upgrade", name, Coins(item.Price)),
            Wardrobe.Outcome.AlreadyOwned => F("den.owned.already", name),
            Wardrobe.Outcome.TooFewCoins => F("den.short", Coins(missing), name),
            _ => F("den.noplace", name),
        });
        Refresh();
    }

    /// <summary>Wears the selected skin if it is owned.</summary>
    public void Equip()
    {
        var manager = Manager;
        if (Selected < 0 || SelectedShelf != DenShelf.Skins)
        {
            Say(S(Selected < 0 ? "den.choose.skin" : "den.upgrades.work"));
            return;
        }
        string name = ItemName(DenShelf.Skins, Selected);
        if (manager == null || !Wardrobe.Wear(manager, Selected)) { Say(F("den.buy.first", name)); return; }
        Say(F("den.wearing", name));
        Refresh();
    }

    public void Back()
    {
        string scene = ReturnScene(Engine);
        var loader = LoadingScript.Instance;
        if (loader != null) loader.LoadScene(scene);
        else Engine.Scenes.LoadSceneAsync(scene);
    }

    private void ShowSkin(int skin)
    {
        if (crocodile == null || crocodile.IsDestroyed || skin == _previewed) return;
        _previewed = skin;
        CreatureFactory.Wear(crocodile, skin);
    }

    private void Say(string text)
    {
        if (_message != null) _message.text = text;
    }

    /// <summary>Writes the balance, every item's state and the selected item's line.</summary>
    private void Refresh()
    {
        var data = Data;
        int balance = Manager?.GetCoins() ?? 0;
        if (_coins != null) _coins.text = F("den.coins", balance.ToString(CultureInfo.InvariantCulture));
        int worn = Wardrobe.WornSkin(data);
        for (int i = 0; i < DenCatalog.ItemsPerShelf; i++)
        {
            bool owned = Wardrobe.Owns(data, DenShelf.Skins, i);
            Label(_skins[i], ItemName(DenShelf.Skins, i), owned ? S(i == worn ? "den.worn" : "den.owned") : Coins(DenCatalog.Skins[i].Price),
                SelectedShelf == DenShelf.Skins && Selected == i);
            owned = Wardrobe.Owns(data, DenShelf.Upgrades, i);
            Label(_upgrades[i], ItemName(DenShelf.Upgrades, i), owned ? S("den.owned") : Coins(DenCatalog.Upgrades[i].Price),
                SelectedShelf == DenShelf.Upgrades && Selected == i);
        }
        if (_info != null && Selected >= 0) _info.text = ItemText(SelectedShelf, Selected);
    }

    private static void Label(Button b, string itemName, string state, bool selected)
    {
        var name = b.Transform.Find("Name")?.GameObject.GetComponent<Text>();
        if (name != null) name.text = itemName;
        var line = b.Transform.Find("State")?.GameObject.GetComponent<Text>();
        if (line != null) line.text = state;
        b.normalColor = selected ? SelectedColor : UIKit.ButtonNormal;
    }

    private string Coins(int n) => F(n == 1 ? "den.coin" : "den.coinsof", n.ToString(CultureInfo.InvariantCulture));

    private string S(string key) => Strings.Get(Engine, key);

    private string F(string key, params object[] args) => Strings.Format(Engine, key, args);

    private static string ShelfKey(DenShelf shelf, int i) => (shelf == DenShelf.Skins ? "den.skin" : "den.upgrade") + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>An item's name as the strings file gives it ("den.skin1", "den.upgrade3").</summary>
    public string ItemName(DenShelf shelf, int i) => S(ShelfKey(shelf, i));

    /// <summary>An item's line, with an upgrade's share filled in.</summary>
    public string ItemText(DenShelf shelf, int i) => F(ShelfKey(shelf, i) + ".text", DenCatalog.Share(shelf, i));

    protected override void Update()
    {
        if (FrontEndInput.TakeCancel(Engine)) { Back(); return; }
        if (crocodile == null || crocodile.IsDestroyed) return;
        _yaw = (_yaw + turnDegreesPerSecond * Engine.Time.UnscaledDeltaTime) % 360f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f);
        var c = crocodile.Transform;
        c.Rotation = turn;
        // The crocodile's middle over the stand's centre, so it turns in place.
        c.Position = stand + new Vector3(0, CreatureGallery.StandHeight, 0) - Vector3.Transform(new Vector3(_middle.X, 0, _middle.Z), turn);
        if (_standTop != null) _standTop.Rotation = turn;
    }
}
