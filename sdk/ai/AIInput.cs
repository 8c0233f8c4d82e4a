namespace VorlaSDK.AI;

/// <summary>Base of the records that input tasks fill.</summary>
public class AIInput
{
}
