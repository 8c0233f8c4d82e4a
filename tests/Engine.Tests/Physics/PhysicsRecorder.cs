/*
 * Turns 3D and 2D physics callbacks into text, so that tests can compare kind, partners and order
 * as plain strings. Each override passes its kind and the other object's name to Write, which adds
 * the name of its own object; the contact overrides store the record first. Recorders that share
 * one Journal interleave their entries in the order the callbacks arrive.
 */
using Engine.Physics;
using Engine.Physics2D;

namespace Engine.Tests.Physics;

/// <summary>
/// Writes every physics callback it receives as "kind:Self&lt;-Other" ("trigger-enter:Coin&lt;-Runner",
/// "contact-stay:Runner&lt;-Ground") and keeps the last contact records.
/// </summary>
public sealed class PhysicsRecorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with its own list. PhysicsScene.Record swaps in the scene's shared list
    /// right after adding the component.
    /// </summary>
    public List<string> Journal = new();

    /// <summary>
    /// Enter, stay and exit all overwrite this, so a test must read it before a later callback
    /// replaces it.
    /// </summary>
    public Contact LastContact;

    public Contact2D LastContact2D;

    private void Write(string kind, string other) => Journal.Add($"{kind}:{SceneObject.Name}<-{other}");

    protected internal override void OnContactEnter(Contact contact) { LastContact = contact; Write("contact-enter", contact.Collider.SceneObject.Name); }

    protected internal override void OnContactStay(Contact contact) { LastContact = contact; Write("contact-stay", contact.Collider.SceneObject.Name); }

    /// <summary>
    /// The other object may already be destroyed when an exit arrives; its name is still read for
    /// the entry.
    /// </summary>
    protected internal override void OnContactExit(Contact contact) { LastContact = contact; Write("contact-exit", contact.Collider.SceneObject.Name); }

    protected internal override void OnTriggerEnter(Collider other) => Write("trigger-enter", other.SceneObject.Name);

    protected internal override void OnTriggerStay(Collider other) => Write("trigger-stay", other.SceneObject.Name);

    protected internal override void OnTriggerExit(Collider other) => Write("trigger-exit", other.SceneObject.Name);

    protected internal override void OnContactEnter2D(Contact2D contact) { LastContact2D = contact; Write("contact2d-enter", contact.Collider.SceneObject.Name); }

    protected internal override void OnContactStay2D(Contact2D contact) { LastContact2D = contact; Write("contact2d-stay", contact.Collider.SceneObject.Name); }

    protected internal override void OnContactExit2D(Contact2D contact) { LastContact2D = contact; Write("contact2d-exit", contact.Collider.SceneObject.Name); }

    protected internal override void OnTriggerEnter2D(Collider2D other) => Write("trigger2d-enter", other.SceneObject.Name);

    protected internal override void OnTriggerStay2D(Collider2D other) => Write("trigger2d-stay", other.SceneObject.Name);

    protected internal override void OnTriggerExit2D(Collider2D other) => Write("trigger2d-exit", other.SceneObject.Name);
}
