using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Inline storage for the points of one contact, so contact records never allocate.</summary>
[InlineArray(Contact.MaxPoints)]
internal struct ContactPointBuffer
{
    private ContactPoint _element0;
}
