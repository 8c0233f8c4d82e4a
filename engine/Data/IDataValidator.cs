namespace Engine.Data;

/// <summary>
/// Lets a component, data asset or plain record check its loaded data. The loader calls it once the
/// fields are set and refuses the file when it returns a text, before anything reaches the world.
/// </summary>
public interface IDataValidator
{
    /// <summary>Null when the data is fine, else what is wrong (the loader adds file, path and object).</summary>
    string? ValidateData();
}
