namespace Marshfang.Platform.Animation;

// Controller parameters: floats, integers, bools and triggers.
public sealed partial class Animator
{
    // ----- parameters -----

    private bool EnsureController()
    {
        if (_controller == null) return false;
        // The version is compared too, so a controller edited while in use is bound again.
        if (_boundController == _controller && _boundVersion == _controller.Version) return true;
        _controller.Compile();
        bool same = _boundController == _controller;
        var oldValues = _values;
        _boundController = _controller;
        _boundVersion = _controller.Version;
        int pn = _controller.Parameters.Count;
        _values = new float[pn];
        _velocities = new float[pn];
        // After an edit of the same controller, values carry over by index; new parameters, or a
        // different controller, start from defaults.
        for (int i = 0; i < pn; i++) _values[i] = same && i < oldValues.Length ? oldValues[i] : _controller.Parameters[i].DefaultValue;
        var old = _layers;
        _layers = new LayerRuntime[_controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _controller.Layers[i];
            var rt = new LayerRuntime { Weight = layer.Index == 0 ? 1 : layer.DefaultWeight };
            // Keeps the playing state and its time if the layer is still the same object. Layer
            // weights and running fades are not carried over.
            if (same && i < old.Length && old[i].State?.Layer == layer) { rt.State = old[i].State; rt.Time = old[i].Time; rt.Entered = old[i].Entered; }
            else rt.State = layer.DefaultState;
            _layers[i] = rt;
        }
        _instanceHooks = null;
        _bonesBound = false;
        return true;
    }

    private int Param(string name)
    {
        // -1 stands for no controller or an unknown name; getters then give 0 or false, and
        // setters do nothing.
        if (!EnsureController()) { NoControllerWarning(); return -1; }
        var p = _controller!.FindParameter(name);
        if (p == null) { WarnOnce("p:" + name, $"Animator '{Name}': parameter '{name}' does not exist"); return -1; }
        return p.Index;
    }

    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    public float GetFloat(string name) { int i = Param(name); return i < 0 ? 0 : _values[i]; }
    public int GetInteger(string name) { int i = Param(name); return i < 0 ? 0 : (int)_values[i]; }
    public bool GetBool(string name) { int i = Param(name); return i >= 0 && _values[i] != 0; }

    public void SetFloat(string name, float value)
    {
        int i = Param(name);
        if (i < 0) return;
        _values[i] = value;
        // Clears the damping speed, so a later damped change starts from rest.
        _velocities[i] = 0;
    }

    /// <summary>
    /// Moves the float towards <paramref name="value"/> like a critically damped spring that takes about
    /// <paramref name="dampTime"/> seconds; <paramref name="deltaTime"/> is the step. A damp time of 0 sets it at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Param(name);
        if (i < 0) return;
        if (dampTime <= 0) { _values[i] = value; _velocities[i] = 0; return; }
        // Without a time step the value and its speed stay as they are.
        if (deltaTime <= 0) return;
        _values[i] = SmoothDamp(_values[i], value, ref _velocities[i], dampTime, deltaTime);
    }

    public void SetInteger(string name, int value) { int i = Param(name); if (i >= 0) _values[i] = value; }
    public void SetBool(string name, bool value) { int i = Param(name); if (i >= 0) _values[i] = value ? 1 : 0; }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name); if (i >= 0) _values[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name); if (i >= 0) _values[i] = 0; }

    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // The exact decay: the usual polynomial stand-in for e^-x falls behind it at long frames (0.1 s damping
        // over a 0.125 s frame), and the parameters eased differently at 8 frames a second than at 60.
        float exp = MathF.Exp(-x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
