using Engine.Input;

namespace Host;

/// <summary>
/// Key names as the input script and recordings write them: exactly one <see cref="KeyCode"/>
/// name. The enum parser would also take numbers and comma lists ("F1,F2" ORs two codes into a
/// third key or into none at all), so it is not used for these texts.
/// </summary>
public static class KeyName
{
    private static readonly Dictionary<string, KeyCode> Keys = Enum.GetValues<KeyCode>()
        .Where(k => k != KeyCode.None)
        .ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    /// <summary>The key named exactly <paramref name="name"/> (case-sensitive); never <see cref="KeyCode.None"/>.</summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        if (name is not null && Keys.TryGetValue(name, out key)) return true;
        key = KeyCode.None;
        return false;
    }
}
