namespace VorlaSDK;

/// <summary>A tag that labels gameplay components; the same asset kind as <see cref="ActorTag"/>.</summary>
[AuthoringMenu("VorlaSDK/Data/Create Gameplay Component Tag data")]
public class GameplayComponentTag : ActorTag
{
}
