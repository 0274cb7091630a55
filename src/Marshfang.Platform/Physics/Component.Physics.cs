using Marshfang.Platform.Physics;

namespace Marshfang.Platform.Scenes;

public abstract partial class Component
{
    // Physics notices. They reach every component of the objects involved: the object that carries the collider
    // and, when different, the object of the rigid body it belongs to. Notices come after the physics step.

    /// <summary>A collider started to overlap a trigger volume (this object's trigger, or this object inside another's).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Once per physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended: the two parted, or one of them was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid collider of this object started touching another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The two stopped touching, or one of them was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
}
