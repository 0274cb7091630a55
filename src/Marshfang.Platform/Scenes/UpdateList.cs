using System.Collections.Concurrent;
using System.Reflection;

namespace Marshfang.Platform.Scenes;

/// <summary>
/// The components that override one per-frame callback. Only types that override it are listed, so an engine
/// with thousands of passive components pays nothing for them. Entries of destroyed components are dropped at
/// the end of the frame; a callback that throws is logged and the rest of the list still runs.
/// </summary>
internal sealed class UpdateList
{
    private static readonly ConcurrentDictionary<Type, int> Flags = new();
    private readonly UpdateKind _kind;
    private Component[] _items = new Component[64];
    private int _count;
    private bool _holes;

    public UpdateList(UpdateKind kind) => _kind = kind;

    public int Count => _count;

    /// <summary>Bit 1: overrides Update; bit 2: FixedUpdate; bit 4: LateUpdate.</summary>
    public static int FlagsOf(Type t) => Flags.GetOrAdd(t, static type =>
    {
        int f = 0;
        if (Overrides(type, nameof(Component.Update))) f |= 1;
        if (Overrides(type, nameof(Component.FixedUpdate))) f |= 2;
        if (Overrides(type, nameof(Component.LateUpdate))) f |= 4;
        return f;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void Run()
    {
        int n = _count;
        var items = _items;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c.IsDestroyed) { _holes = true; continue; }
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (_kind)
                {
                    case UpdateKind.Update: c.Update(); break;
                    case UpdateKind.FixedUpdate: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                c.Engine.Log.Error($"{c}: {_kind} failed: {ex.GetType().Name}: {ex.Message}", c.GameObject);
            }
        }
    }

    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (!_items[r].IsDestroyed) _items[w++] = _items[r];
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
