using Engine.Physics;
using Engine.Physics2D;

namespace Engine;

/// <summary>
/// Contact and trigger callbacks. They come after the simulation of each fixed step, to the
/// behaviours on a collider's scene object and, when different, on the object of its rigid body.
/// Only active and enabled behaviours are called: a behaviour on an object that was deactivated
/// or destroyed gets no exit (its disable callback came first), while the other side does.
/// Each step reports exits first, then enters, then stays.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>A solid collider of this object (or of its body) started touching another.</summary>
    protected internal virtual void OnContactEnter(Contact contact) { }

    /// <summary>A contact went on through another fixed step.</summary>
    protected internal virtual void OnContactStay(Contact contact) { }

    /// <summary>A contact ended: moved apart, or a collider was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnContactExit(Contact contact) { }

    /// <summary>A collider began overlapping a trigger volume (either side may be the trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap went on through another fixed step.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended, for any reason.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>2D form of <see cref="OnContactEnter"/>.</summary>
    protected internal virtual void OnContactEnter2D(Contact2D contact) { }

    /// <summary>2D form of <see cref="OnContactStay"/>.</summary>
    protected internal virtual void OnContactStay2D(Contact2D contact) { }

    /// <summary>2D form of <see cref="OnContactExit"/>.</summary>
    protected internal virtual void OnContactExit2D(Contact2D contact) { }

    /// <summary>2D form of <see cref="OnTriggerEnter"/>.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>2D form of <see cref="OnTriggerStay"/>.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }

    /// <summary>2D form of <see cref="OnTriggerExit"/>.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
}
