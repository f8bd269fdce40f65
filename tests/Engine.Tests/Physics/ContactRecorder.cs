/*
 * Turns contact hooks into strings in arrival order, so a test can step the world and then assert
 * on what was heard. The hooks append to Events and Count tallies them by kind; nothing here
 * empties Events, so counts add up over all steps.
 */
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes down every contact hook it receives, as "Kind:OtherName".</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<ContactPoint> FirstContacts = new();

    /// <summary>
    /// The colon keeps kinds apart: "TriggerEnter" does not also count "TriggerEnter2D:Ball".
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.SceneObject.Name);
        // Cleared on each enter, so the list holds the points of the latest collision to begin,
        // not of the first ever.
        FirstContacts.Clear();
        for (int i = 0; i < collision.ContactCount; i++)
            FirstContacts.Add(collision.GetContact(i));
    }

    protected internal override void OnCollisionStay(Collision collision) => Events.Add("CollisionStay:" + collision.SceneObject.Name);
    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.SceneObject.Name);
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.SceneObject.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.SceneObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.SceneObject.Name);
    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter2D:" + other.SceneObject.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit2D:" + other.SceneObject.Name);
}
