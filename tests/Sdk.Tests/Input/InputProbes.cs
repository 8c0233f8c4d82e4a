/*
 * Supplies the input tests with recording modules and short builders for hubs and cameras. A test
 * creates modules that share one journal, hands them to Hub, and reads from the journal which
 * calls the hub made and in what order. The label tells the modules apart in those entries.
 */
using Engine;
using Engine.Rendering;
using Vorla.Testing;
using VorlaSDK.InputLib;

namespace Sdk.Tests.Input;

/// <summary>A module that records the hub's calls ("A:camera:Main", "A:init", "A:process@3").</summary>
public class RecordingModule : BaseInputModule
{
    /// <summary>
    /// May stay null, in which case the calls are simply not recorded.
    /// </summary>
    public Journal? journal;
    public string label = "";

    public override void OnInitInput() => journal?.Add(label + ":init");

    /// <summary>
    /// The frame number lets a test see in which frame the module was processed.
    /// </summary>
    public override void OnProcessInput() => journal?.Add($"{label}:process@{InputWorld!.Time.FrameCount}");

    public override void OnSetRenderingCamera(Camera? camera) => journal?.Add(label + ":camera:" + (camera.Exists() ? camera.SceneObject.Name : "none"));
}

/// <summary>
/// Adds nothing to its base, so only its runtime type differs.
/// </summary>
public sealed class DerivedRecordingModule : RecordingModule
{
}

public sealed class DerivedTapControl : TapControl
{
}

public static class InputScenes
{
    public static RecordingModule Module(string label, Journal journal) => Module<RecordingModule>(label, journal);

    public static T Module<T>(string label, Journal journal) where T : RecordingModule
    {
        T module = DataAsset.Create<T>();
        module.label = label;
        module.journal = journal;
        return module;
    }

    /// <summary>A hub on its own object; built inside a creation batch so its fields are set before it wakes.</summary>
    public static VInput Hub(this World world, string name, params BaseInputModule?[] modules) => Hub(world, name, false, modules);

    public static VInput Hub(this World world, string name, bool persist, params BaseInputModule?[] modules)
    {
        world.BeginCreationBatch();
        VInput hub = world.CreateObject(name).AddComponent<VInput>();
        hub.persistAcrossScenes = persist;
        // Copies the array into a new list; null entries are allowed and keep their position.
        hub.inputs = modules.ToList();
        world.EndCreationBatch();
        return hub;
    }

    public static Camera MainCamera(this World world, string name = "Main")
    {
        SceneObject obj = world.CreateObject(name);
        obj.Tag = "MainCamera";
        return obj.AddComponent<Camera>();
    }
}
