using Engine;

/// <summary>An empty marker behaviour kept for scene data.</summary>
public class JumpData : Behaviour
{
}
