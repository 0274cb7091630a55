using System.Globalization;
using System.Numerics;
using Marshfang.Game.Art;
using Marshfang.Game.Art.Sounds;
using Marshfang.Game.Cameras;
using Marshfang.Game.Creature;
using Marshfang.Game.Data;
using Marshfang.Game.Framework;
using Marshfang.Game.Hud;
using Marshfang.Game.Hunt;
using Marshfang.Game.Kit;
using Marshfang.Game.Wildlife;
using Marshfang.Platform.Audio;
using Marshfang.Platform.Content;
using Marshfang.Platform.Physics;
using Marshfang.Platform.Rendering;
using Marshfang.Platform.Scenes;
using Marshfang.Platform.UI;

namespace Marshfang.Game.Missions;

/// <summary>
/// Free roam over the whole delta (scene "FreeRoam"): no mission and no countdown. Once the scenery has arrived
/// (<see cref="Begin"/>, from the loader's OnLoad) every animal of the Swamp's wildlife is prey the crocodile can
/// catch: near one the HUD's action button shows and a bite takes it, paying coins by its size (through the data
/// manager's coin operation) and filling hunger by its size. A caught animal comes back to its home after a while,
/// once the crocodile is far from it and not looking. The rival crocodiles of the lagoon hold their stretch of
/// water (<see cref="RivalTerritory"/>). Hunger falls on the player's vitals and shows under the health bar with
/// the coin balance. A dead crocodile gets the failed panel (restart or menu).
/// </summary>
public sealed class FreeRoam : Component
{
    public const string SceneName = LevelNames.FreeRoamScene;

    /// <summary>Where the crocodile starts (empty: where the scene put it).</summary>
    public Transform? start;

    /// <summary>How near the prey's body the crocodile's mouth must be to bite it, metres.</summary>
    [Range(0.5, 10)] public float biteReach = 2.2f;

    /// <summary>Least seconds before a caught animal comes back.</summary>
    [Range(0, 3600)] public float respawnSeconds = 75f;

    /// <summary>A caught animal comes back only this far from the crocodile, or farther than half of it while out of view.</summary>
    [Range(0, 500)] public float outOfSight = 60f;

    /// <summary>Prey larger than this (the elephant, the rhino) are no catch for a crocodile, metres.</summary>
    [Range(0, 20)] public float largestPrey = 2.8f;

    /// <summary>Seconds the catch is held in the jaws.</summary>
    [Range(0, 10)] public float holdSeconds = 1.6f;

    /// <summary>Radius of each rival crocodile's stretch of water, metres.</summary>
    [Range(1, 200)] public float territoryRadius = 24f;

    /// <summary>How far from the delta's middle the crocodile may go along either axis; past the field the land is only drawn.</summary>
    [Range(10, 200)] public float edge = 192f;

    /// <summary>What one animal kind is worth: its size in metres, its coins, and the size class its catch feeds and heals by.</summary>
    public readonly record struct Worth(float Size, int Coins, PreySize Meal);

    /// <summary>One animal that can be caught, with where it lives.</summary>
    public sealed class Prey
    {
        internal Prey(GameObject animal, string kind, Worth worth)
        {
            Animal = animal;
            Kind = kind;
            Value = worth;
            Home = animal.Transform.Position;
            HomeRotation = animal.Transform.Rotation;
        }

        public GameObject Animal { get; }
        public string Kind { get; }
        public Worth Value { get; }
        public Vector3 Home { get; }
        public Quaternion HomeRotation { get; }

        /// <summary>Game time of its catch; it is away until it comes back.</summary>
        public float CaughtAt { get; internal set; }
        public bool Away { get; internal set; }
    }

    private readonly List<Prey> _prey = new();
    private readonly List<RivalTerritory> _rivals = new();
    private Prey? _target;
    private RivalTerritory? _rivalTarget;
    private Action? _fightHandler;
    private Button? _action;
    private Action? _catchHandler;
    private GameObject? _held, _blood;
    private Transform? _mouth, _catchHolder;
    private DayNightCycle? _cycle;
    private AudioSource? _dayAmbience, _nightAmbience;
    private float _dayVolume;
    private float _holdLeft;
    private Vitals? _vitals;
    private Player? _player;
    private Slider? _hunger;
    private Text? _coins;
    private int _shownCoins = int.MinValue;
    private bool _begun, _deathShown;
    private float _deadFor;
    private float _clock;
    private Vector3 _lastGood;

    public IReadOnlyList<Prey> AllPrey => _prey;
    public IReadOnlyList<RivalTerritory> Rivals => _rivals;

    /// <summary>Catches made since the scene began.</summary>
    public int Catches { get; private set; }

    /// <summary>The prey within reach of the jaws, if any.</summary>
    public Prey? Target => _target;

    protected override void Awake() => BuildHud();

    /// <summary>Starts free roam once the scenery has arrived: prey, rivals, hunger and the start point.</summary>
    public void Begin()
    {
        if (_begun) return;
        _begun = true;
        _player = Player.Instance;
        var hub = GameManager.Instance;
        if (start != null && hub != null) hub.SetPlayerPosition(start);
        if (_player != null) _lastGood = _player.Transform.Position;
        if (_player != null)
        {
            _vitals = _player.GetComponent<Vitals>() ?? _player.GameObject.AddComponent<Vitals>();
            _vitals.hungerFalls = true;
            _mouth = _player.Transform.Find("Mouth");
            _catchHolder = _mouth?.Find("Catch");
            _blood = _catchHolder?.Find("Blood")?.GameObject;
        }
        var wildlife = Engine.Scenes.FindPath("Wildlife");
        if (wildlife == null) Debug.LogWarning("Free roam found no wildlife in the scenery");
        else
            for (int r = 0; r < wildlife.Transform.ChildCount; r++)
            {
                var region = wildlife.Transform.GetChild(r);
                for (int i = 0; i < region.ChildCount; i++) Enlist(region.GetChild(i).GameObject);
            }
        GiveRhythm();
        SetUpNightSounds();
        _catchHandler = CatchTarget;
        _fightHandler = BiteRival;
        // No mission fills the HUD's hunt bar here.
        Engine.Scenes.FindPath("Canvas/HUD/healthSlider")?.SetActive(false);
        Engine.Scenes.FindPath("Canvas/HUD/healthLabel")?.SetActive(false);
    }

    private void Enlist(GameObject animal)
    {
        string kind = KindOf(animal.Name);
        if (animal.Tag == "BigCrocodile")
        {
            var rival = animal.GetComponent<RivalTerritory>() ?? animal.AddComponent<RivalTerritory>();
            rival.Radius = territoryRadius;
            _rivals.Add(rival);
            return;
        }
        if (Array.IndexOf(CreatureFactory.Kinds, kind) < 0) return;
        var worth = WorthOf(kind);
        if (worth.Size > largestPrey) return;
        _prey.Add(new Prey(animal, kind, worth));
    }

    /// <summary>
    /// Gives every roaming prey its day: the herd's sleeping place (the middle of the homes of its kind in its
    /// region, each animal a little apart) and its drinking place by the nearest water.
    /// </summary>
    private void GiveRhythm()
    {
        var terrain = SwampTerrain.Of(Engine);
        var herds = new Dictionary<(Transform?, string), (Vector3 Sum, int Count)>();
        foreach (var p in _prey)
        {
            var key = (p.Animal.Transform.Parent, p.Kind);
            herds.TryGetValue(key, out var h);
            herds[key] = (h.Sum + p.Home, h.Count + 1);
        }
        var placed = new Dictionary<(Transform?, string), int>();
        foreach (var p in _prey)
        {
            if (p.Animal.GetComponent<RoamingAnimal>() == null) continue;
            var key = (p.Animal.Transform.Parent, p.Kind);
            var (sum, count) = herds[key];
            placed.TryGetValue(key, out int n);
            placed[key] = n + 1;
            float a = n * 2.4f;   // the golden angle: a loose, even huddle
            var spot = sum / count + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (0.9f + 0.55f * MathF.Sqrt(n)) * MathF.Max(1f, p.Value.Size * 0.7f);
            var rhythm = p.Animal.GetComponent<DayRhythm>() ?? p.Animal.AddComponent<DayRhythm>();
            rhythm.hunter = p.Kind == "Fox";
            rhythm.sleepAt = OnLand(terrain, spot, p.Home);
            rhythm.drinkAt = terrain != null ? WatersEdge(terrain, p.Home) : p.Home;
        }
    }

    /// <summary>The scenery's day ambience and a night one beside it, silent until dusk.</summary>
    private void SetUpNightSounds()
    {
        _cycle = DayNightCycle.Current(Engine);
        _dayAmbience = Engine.Scenes.FindPath("Audio/Ambience")?.GetComponent<AudioSource>();
        if (_dayAmbience == null) return;
        _dayVolume = _dayAmbience.volume;
        var o = new GameObject("NightAmbience", GameObject.Scene);
        o.Transform.SetParent(Transform, false);
        _nightAmbience = o.AddComponent<AudioSource>();
        _nightAmbience.playOnAwake = false;
        _nightAmbience.clip = SoundBank.Get(SoundBank.NightAmbience);
        _nightAmbience.loop = true;
        _nightAmbience.bus = _dayAmbience.bus;
        _nightAmbience.volume = 0f;
        _nightAmbience.Play();
        Sounds();
    }

    /// <summary>The night sounds rise as the stars come out and the day's fall to a murmur.</summary>
    private void Sounds()
    {
        if (_cycle == null || _dayAmbience == null || _nightAmbience == null) return;
        float night = DayLight.At(_cycle.Hour).Stars;
        _dayAmbience.volume = _dayVolume * (1f - 0.8f * night);
        _nightAmbience.volume = _dayVolume * night;
    }

    /// <summary>How much of the night's sound plays now (0 by day, 1 at night).</summary>
    public float NightSound => _nightAmbience != null && _dayVolume > 0f ? _nightAmbience.volume / _dayVolume : 0f;

    /// <summary>A place on dry ground: <paramref name="spot"/>, or <paramref name="fallback"/> where the spot is under water.</summary>
    private static Vector3 OnLand(SwampTerrain? terrain, Vector3 spot, Vector3 fallback)
    {
        if (terrain == null) return spot;
        float y = terrain.HeightAt(spot);
        return y < terrain.Shape.WaterSurfaceAt(spot.X, spot.Z) + 0.05f ? fallback : new Vector3(spot.X, y, spot.Z);
    }

    /// <summary>The dry ground just short of the nearest water within 60 m of <paramref name="home"/>, or the home itself.</summary>
    public static Vector3 WatersEdge(SwampTerrain terrain, Vector3 home)
    {
        for (float r = 4f; r <= 60f; r += 4f)
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.PI / 8f;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var p = home + dir * r;
                if (terrain.HeightAt(p) >= terrain.Shape.WaterSurfaceAt(p.X, p.Z) - 0.05f) continue;
                var edge = home + dir * MathF.Max(0f, r - 3f);
                return new Vector3(edge.X, terrain.HeightAt(edge), edge.Z);
            }
        return home;
    }

    /// <summary>The creature kind of a scene animal's name: "Rabbit03" and "Stag2" are a rabbit and a stag.</summary>
    public static string KindOf(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');

    /// <summary>
    /// What a kind is worth: its size is the longest side of its body, coins are about ten a metre (at least one),
    /// and as a meal it is small under 0.8 m, medium under 1.6 m and big above (hunger and health by
    /// <see cref="Vitals.Nourishment"/>).
    /// </summary>
    public static Worth WorthOf(string kind)
    {
        var (min, max) = CreatureFactory.Kind(kind).Mesh.Bounds();
        var s = max - min;
        float size = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var meal = size < 0.8f ? PreySize.Small : size < 1.6f ? PreySize.Medium : PreySize.Big;
        return new Worth(size, Math.Max(1, (int)MathF.Round(size * 10f)), meal);
    }

    protected override void Update()
    {
        if (!_begun || _player == null || _player.IsDestroyed) return;
        UpdateHud();
        Sounds();
        if (_player.IsDead) { AfterDeath(); return; }
        float dt = Time.DeltaTime;
        _clock += dt;
        if (_holdLeft > 0f)
        {
            _holdLeft -= dt;
            if (_holdLeft <= 0f) LetGo();
        }
        KeepOnDelta();
        Respawn();
        Aim();
    }

    /// <summary>
    /// Holds the crocodile on the delta: at the edge it stops as at a wall, and one that has fallen below the ground
    /// (through a seam, off the edge) is put back where it last stood.
    /// </summary>
    private void KeepOnDelta()
    {
        var t = _player!.Transform;
        var p = t.Position;
        var terrain = SwampTerrain.Of(Engine);
        float floor = MathF.Min(terrain?.HeightAt(p) ?? SwampLayout.WaterLevel, SwampLayout.WaterLevel - 3f);
        bool outside = MathF.Abs(p.X) > edge || MathF.Abs(p.Z) > edge;
        bool fallen = p.Y < floor - 3f || !float.IsFinite(p.Y);
        if (!outside && !fallen)
        {
            _lastGood = p;
            return;
        }
        var q = fallen ? _lastGood : new Vector3(Math.Clamp(p.X, -edge, edge), p.Y, Math.Clamp(p.Z, -edge, edge));
        if (fallen && terrain != null) q.Y = MathF.Max(terrain.HeightAt(q), SwampLayout.WaterLevel) + 0.3f;
        t.Position = q;
        var body = _player.GetComponent<Rigidbody>();
        if (body != null && !body.IsDestroyed) body.Velocity = fallen ? Vector3.Zero : new Vector3(0f, body.Velocity.Y, 0f);
        Returns++;
    }

    /// <summary>How often the crocodile was held at the edge or put back after a fall.</summary>
    public int Returns { get; private set; }

    /// <summary>The nearest prey within reach of the mouth gets the action button; none hides it.</summary>
    private void Aim()
    {
        // Found once: a path lookup splits its text, which would cost garbage every frame.
        var mouth = _mouth != null && !_mouth.GameObject.IsDestroyed ? _mouth.Position : _player!.Transform.Position;
        Prey? best = null;
        float bestDistance = float.MaxValue;
        if (_holdLeft <= 0f)
            foreach (var p in _prey)
            {
                if (p.Away || p.Animal.IsDestroyed || !p.Animal.ActiveInHierarchy) continue;
                var d = p.Animal.Transform.Position - mouth;
                d.Y = 0f;
                float reach = biteReach + p.Value.Size * 0.35f;
                float distance = d.Length();
                if (distance <= reach && distance < bestDistance)
                {
                    best = p;
                    bestDistance = distance;
                }
            }
        // No prey in reach: a rival at the jaws can be bitten back.
        RivalTerritory? rival = null;
        if (best == null && _holdLeft <= 0f)
            foreach (var r in _rivals)
            {
                if (r.IsDestroyed || !r.IsActiveAndEnabled || r.BackingOff) continue;
                var d = r.Transform.Position - mouth;
                d.Y = 0f;
                float distance = d.Length();
                if (distance <= biteReach + 1.2f && distance < bestDistance)
                {
                    rival = r;
                    bestDistance = distance;
                }
            }
        if (ReferenceEquals(best, _target) && ReferenceEquals(rival, _rivalTarget)) return;
        _target = best;
        _rivalTarget = rival;
        if (_action == null || _action.IsDestroyed) _action = FlowLinks.ActionButton();
        if (_action == null) return;
        _action.onClick.RemoveAllListeners();
        if (best != null && _catchHandler != null) _action.onClick.AddListener(_catchHandler);
        else if (rival != null && _fightHandler != null) _action.onClick.AddListener(_fightHandler);
        _action.GameObject.SetActive(best != null || rival != null);
    }

    /// <summary>The rival at the jaws, if any (the action button bites it back).</summary>
    public RivalTerritory? RivalTarget => _rivalTarget;

    /// <summary>Bites the rival at the jaws: it takes the bite and backs off to its home for a while.</summary>
    public void BiteRival()
    {
        var rival = _rivalTarget;
        if (rival == null || rival.IsDestroyed || _player == null || _player.IsDead) return;
        _player.GetComponent<Eat>()?.eatButton();
        rival.Bitten();
        CameraManager.Instance?.Shake();
        _rivalTarget = null;
        if (_action != null && !_action.IsDestroyed)
        {
            _action.onClick.RemoveAllListeners();
            _action.GameObject.SetActive(false);
        }
    }

    /// <summary>Catches the prey within reach (the action button's press).</summary>
    public void CatchTarget()
    {
        var prey = _target;
        if (prey == null || prey.Away || _player == null || _player.IsDead) return;
        _player.GetComponent<Eat>()?.eatButton();
        prey.Away = true;
        prey.CaughtAt = _clock;
        prey.Animal.SetActive(false);
        Catches++;
        PadRumble.Catch(Engine);
        _vitals?.Fed(prey.Value.Meal);
        DataManager.Instance?.SetCoins(prey.Value.Coins);
        Hold(prey.Kind);
        CameraManager.Instance?.Shake();
        _target = null;
        if (_action != null && !_action.IsDestroyed)
        {
            _action.onClick.RemoveAllListeners();
            _action.GameObject.SetActive(false);
        }
    }

    private void Hold(string kind)
    {
        LetGo();
        _held = _catchHolder?.Find(kind)?.GameObject;
        _held?.SetActive(true);
        _blood?.SetActive(true);
        _holdLeft = holdSeconds;
    }

    private void LetGo()
    {
        if (_held != null && !_held.IsDestroyed) _held.SetActive(false);
        if (_blood != null && !_blood.IsDestroyed) _blood.SetActive(false);
        _held = null;
        _holdLeft = 0f;
    }

    /// <summary>Brings caught animals back to their homes once enough time has passed and nobody sees it happen.</summary>
    private void Respawn()
    {
        float now = _clock;
        var me = _player!.Transform.Position;
        var cam = Camera.main;
        foreach (var p in _prey)
        {
            if (!p.Away || now - p.CaughtAt < respawnSeconds || p.Animal.IsDestroyed) continue;
            var d = p.Home - me;
            d.Y = 0f;
            float distance = d.Length();
            bool seen = cam != null && Vector3.Dot(cam.Transform.Forward, p.Home - cam.Transform.Position) > 0f;
            if (distance < outOfSight && (seen || distance < outOfSight * 0.5f)) continue;
            p.Animal.Transform.Position = p.Home;
            p.Animal.Transform.Rotation = p.HomeRotation;
            p.Animal.SetActive(true);
            p.Away = false;
        }
    }

    private void AfterDeath()
    {
        if (_deathShown) return;
        _deadFor += Time.DeltaTime;
        if (_deadFor < 3f) return;
        _deathShown = true;
        var hud = UIManager.Instance;
        if (hud != null) hud.MissionFailed();
        Time.TimeScale = 0f;
    }

    // ----- the HUD's hunger bar and coins -----

    private void BuildHud()
    {
        // Under the health bar and the stamina bar, in their style.
        var canvasObject = new GameObject("FreeRoamHUD", GameObject.Scene);
        canvasObject.Transform.SetParent(Transform, false);
        UIKit.Canvas(canvasObject, 4, navigable: false);
        var t = canvasObject.Transform;
        var back = UIKit.Box<Panel>(UIKit.Child(t, "HungerBack"), new Vector2(0, 0), new Vector2(190, 110), new Vector2(332, 28));
        back.color = new Color(0.05f, 0.07f, 0.06f, 0.55f);
        back.cornerRadius = 10;
        back.raycastTarget = false;
        UIKit.Text(t, "HungerLabel", Marshfang.Game.Kit.Strings.Get(Engine, "freeroam.food"), 16f, new Vector2(0, 0), new Vector2(44, 110), new Vector2(60, 24), color: UIKit.Dim);
        _hunger = UIKit.Box<Slider>(UIKit.Child(t, "Hunger"), new Vector2(0, 0), new Vector2(204, 110), new Vector2(260, 10));
        _hunger.interactable = false;
        _hunger.raycastTarget = false;
        _hunger.minValue = 0f;
        _hunger.maxValue = 100f;
        _hunger.value = 100f;
        _hunger.fillColor = new Color(0.9f, 0.62f, 0.25f);
        _hunger.disabledColor = new Color(0.2f, 0.2f, 0.16f, 0.9f);
        _coins = UIKit.Text(t, "Coins", "", 22f, new Vector2(0, 0), new Vector2(190, 172), new Vector2(332, 30), TextAnchor.MiddleLeft, UIKit.Title);
    }

    private void UpdateHud()
    {
        if (_hunger != null && _vitals != null) _hunger.value = _vitals.Hunger;
        int coins = DataManager.Instance?.GetCoins() ?? 0;
        if (coins != _shownCoins && _coins != null)
        {
            _shownCoins = coins;
            _coins.text = Marshfang.Game.Kit.Strings.Format(Engine, "den.coins", coins.ToString(CultureInfo.InvariantCulture));
        }
    }
}
