using Engine.Animation;

namespace VorlaSDK.CoreDataLib;

/// <summary>A multicast callback about an animator component.</summary>
public delegate void OnAnimation(Animator animator);
