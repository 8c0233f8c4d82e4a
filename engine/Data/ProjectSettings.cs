using System.Numerics;
using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// Project-wide settings from content/project.json: layer names, gravity, the fixed step, pairs of
/// layers that never collide, and free sections that other modules read with <see cref="Section"/>.
/// A missing file gives the defaults.
/// </summary>
public sealed class ProjectSettings
{
    /// <summary>Number of layers.</summary>
    public const int LayerCount = 32;

    private readonly Dictionary<string, JsonElement> _sections = new(StringComparer.Ordinal);

    /// <summary>The 32 layer names, "" where unused.</summary>
    public string[] Layers = DefaultLayers();

    /// <summary>Gravity of the physics world, metres per second squared.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Seconds per fixed step.</summary>
    public float FixedDeltaTime = 0.02f;

    /// <summary>Pairs of layer names whose colliders never touch.</summary>
    public List<string[]> IgnoredLayerPairs = new();

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public int LayerIndex(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Layers, name);
    }

    /// <summary>A top-level section of project.json (a copy, valid after loading), or null when absent.</summary>
    public JsonElement? Section(string name) => _sections.TryGetValue(name, out JsonElement e) ? e : null;

    /// <summary>The built-in layer names: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI".</summary>
    public static string[] DefaultLayers()
    {
        string[] layers = new string[LayerCount];
        Array.Fill(layers, "");
        layers[0] = "Default";
        layers[1] = "TransparentFX";
        layers[2] = "Ignore Raycast";
        layers[4] = "Water";
        layers[5] = "UI";
        return layers;
    }

    /// <summary>
    /// Reads project.json: "layers" maps indices to names ({"8": "Ground"}, merged over the built-in
    /// names; "" clears one), "gravity" [x, y, z], "fixedDeltaTime" seconds, "ignoredLayerPairs"
    /// [["A", "B"], ...]; every other key is kept as a section.
    /// </summary>
    internal static ProjectSettings Parse(JsonElement root, string file)
    {
        var settings = new ProjectSettings();
        var path = JsonPathNode.Root;
        if (root.ValueKind != JsonValueKind.Object) throw new DataException(file, "$", $"expected an object of settings, found {JsonText.Describe(root)}");
        JsonText.CheckDuplicateKeys(root, file, path);
        JsonElement? pairs = null;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            switch (p.Name)
            {
                case "layers":
                    ReadLayers(settings, p.Value, file, at);
                    break;
                case "gravity":
                    settings.Gravity = ReadVector(p.Value, file, at);
                    break;
                case "fixedDeltaTime":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double dt) || !(dt > 0) || dt > 1)
                    {
                        throw new DataException(file, at.ToString(), $"expected a number of seconds above 0 and at most 1, found {JsonText.Describe(p.Value)}");
                    }
                    settings.FixedDeltaTime = (float)dt;
                    break;
                case "ignoredLayerPairs":
                    pairs = p.Value;
                    break;
                default:
                    settings._sections[p.Name] = p.Value.Clone();
                    break;
            }
        }
        // Pairs name layers, so they are read once the names are known.
        if (pairs is { } list) ReadPairs(settings, list, file, path.Key("ignoredLayerPairs"));
        return settings;
    }

    private static void ReadLayers(ProjectSettings settings, JsonElement e, string file, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new DataException(file, path.ToString(), $"expected an object mapping layer indices to names ({{\"8\": \"Ground\"}}), found {JsonText.Describe(e)}");
        }
        JsonText.CheckDuplicateKeys(e, file, path);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPathNode at = path.Key(p.Name);
            if (!int.TryParse(p.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) || index >= LayerCount)
            {
                throw new DataException(file, at.ToString(), $"expected a layer index from 0 to 31 as the key, found \"{p.Name}\"");
            }
            if (p.Value.ValueKind != JsonValueKind.String) throw new DataException(file, at.ToString(), $"expected a layer name, found {JsonText.Describe(p.Value)}");
            settings.Layers[index] = p.Value.GetString()!;
        }
        for (int i = 0; i < LayerCount; i++)
        {
            if (settings.Layers[i].Length == 0) continue;
            int first = Array.IndexOf(settings.Layers, settings.Layers[i]);
            if (first != i) throw new DataException(file, path.ToString(), $"layers {first} and {i} are both named \"{settings.Layers[i]}\"; layer names must be unique");
        }
    }

    private static void ReadPairs(ProjectSettings settings, JsonElement e, string file, JsonPathNode path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new DataException(file, path.ToString(), $"expected a list of layer-name pairs, found {JsonText.Describe(e)}");
        int i = 0;
        foreach (JsonElement pair in e.EnumerateArray())
        {
            JsonPathNode at = path.At(i++);
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw new DataException(file, at.ToString(), $"expected a pair of layer names [\"A\", \"B\"], found {JsonText.Describe(pair)}");
            }
            string[] names = new string[2];
            for (int k = 0; k < 2; k++)
            {
                JsonElement n = pair[k];
                string? name = n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (name is null || settings.LayerIndex(name) < 0)
                {
                    throw new DataException(file, at.At(k).ToString(), $"expected the name of a layer ({settings.KnownLayers()}), found {JsonText.Describe(n)}");
                }
                names[k] = name;
            }
            settings.IgnoredLayerPairs.Add(names);
        }
    }

    private static Vector3 ReadVector(JsonElement e, string file, JsonPathNode path)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            float[] v = new float[3];
            bool ok = true;
            for (int i = 0; i < 3; i++)
            {
                ok &= e[i].ValueKind == JsonValueKind.Number && e[i].TryGetSingle(out v[i]) && float.IsFinite(v[i]);
            }
            if (ok) return new Vector3(v[0], v[1], v[2]);
        }
        throw new DataException(file, path.ToString(), $"expected a list of 3 numbers [x, y, z], found {JsonText.Describe(e)}");
    }

    /// <summary>The used layer names, quoted, for messages.</summary>
    internal string KnownLayers() => string.Join(", ", Layers.Where(n => n.Length > 0).Select(n => $"\"{n}\""));
}
