using Marshfang.Platform.Animation;
using Marshfang.Platform.Animation.IK;
using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Art.Creatures;

/// <summary>
/// Plays a creature's clips one after another in place, for the gallery: every <see cref="cycleSeconds"/> the next
/// one, or at once when the player presses left/right ("Horizontal") or "Jump". Clip events are written to the log
/// category "Gallery".
/// </summary>
public sealed class CreatureShowcase : Component
{
    public float cycleSeconds = 4f;
    public bool autoCycle = true;

    /// <summary>When false, left/right and jump leave the clip alone (the gallery browses creatures with them).</summary>
    public bool stepWithInput = true;

    /// <summary>Index of the entry to start with.</summary>
    public int startAt;

    [NonSerializedField] public string current = "";

    private readonly List<(string Label, string State, float Walk, float Run)> _entries = new();
    private Animator? _animator;
    private int _index;
    private float _timer;
    private float _lastAxis;

    public IReadOnlyList<string> Entries => _entries.Select(e => e.Label).ToList();

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        // Walking and running on the spot on a turning stand: the feet go with the pose, not held to the ground.
        foreach (var feet in GetComponents<FootPlacementIK>()) feet.plantFeet = false;
        if (_animator?.Controller == null) return;
        _animator.ApplyRootMotion = false;
        var c = _animator.Controller;
        var layer = c.Layers[0];
        bool locomotion = c.FindParameter("Walk")?.Type == AnimatorParameterType.Float && c.FindParameter("Run") != null;
        foreach (var s in layer.States)
        {
            if (locomotion && s == layer.DefaultState)
            {
                _entries.Add(("idle", s.Name, 0f, 0f));
                _entries.Add(("walk", s.Name, 0.5f, 3f));
                _entries.Add(("run", s.Name, 1f, 100f));
            }
            else if (!(locomotion && s.Motion == layer.DefaultState?.Motion)) _entries.Add((s.Name, s.Name, 0f, 0f));
        }
        _index = _entries.Count == 0 ? 0 : ((startAt % _entries.Count) + _entries.Count) % _entries.Count;
        Show();
    }

    protected override void Update()
    {
        if (_animator == null || _entries.Count == 0) return;
        float axis = stepWithInput ? Engine.Input.GetAxis("Horizontal") : 0f;
        int step = 0;
        // Steps only when the axis crosses the threshold, so holding a direction moves one entry:
        // 0.3 to 0.8 steps, 0.8 to 0.9 does not.
        if (axis > 0.5f && _lastAxis <= 0.5f) step = 1;
        else if (axis < -0.5f && _lastAxis >= -0.5f) step = -1;
        else if (stepWithInput && Engine.Input.GetButtonDown("Jump")) step = 1;
        _lastAxis = axis;
        _timer += Time.DeltaTime;
        if (step == 0 && autoCycle && _timer >= cycleSeconds) step = 1;
        if (step != 0)
        {
            // Adding the count keeps a step back from 0 in range: (0 - 1 + 5) % 5 = 4.
            _index = (_index + step + _entries.Count) % _entries.Count;
            Show();
        }
        var e = _entries[_index];
        if (e.State == _animator.Controller?.Layers[0].DefaultState?.Name)
        {
            _animator.SetFloat("Walk", e.Walk, 0.2f, Time.DeltaTime);
            _animator.SetFloat("Run", e.Run, 0.2f, Time.DeltaTime);
        }
    }

    private void Show()
    {
        _timer = 0;
        var e = _entries[_index];
        current = e.Label;
        // These flags are written on every change, so one raised for the previous entry is cleared
        // again.
        SetIfPresent("Swim", e.State == "Swim");
        SetIfPresent("Action", e.State is "Wave" or "PickUp" or "Fishing" or "Point" or "Aim" or "CastNet" or "Row");
        SetIfPresent("Talk", e.State == "Talk");
        // Dive starts from Swim: the flag cleared above is raised again and Swim is entered at
        // once, before the trigger is set.
        if (e.State == "Dive") { _animator!.SetBool("Swim", true); _animator.Play("Swim"); _animator.SetTrigger("Dive"); }
        else _animator!.CrossFadeInFixedTime(e.State, 0.2f, 0, 0f);
    }

    private void SetIfPresent(string parameter, bool value)
    {
        if (_animator!.HasParameter(parameter)) _animator.SetBool(parameter, value);
    }

    /// <summary>Receives the creatures' clip events in the gallery.</summary>
    public void EventTrigger(string name) => Engine.Log.Category("Gallery", $"{Name}: event {name}");

    public void ActionEvents(string name) => Engine.Log.Category("Gallery", $"{Name}: action event {name}");
}
