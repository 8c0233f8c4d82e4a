using System.Numerics;
using Engine.Data;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// How the window lights and fogs the scene (<see cref="World.RenderSettings"/>): one directional
/// light plus an ambient term, distance fog that fades toward the horizon colour, and an optional
/// sky gradient behind everything. Lit surface colour is
/// <c>base × (ambient + light × max(n·l, 0)) + emission</c>; unlit materials skip the bracket.
/// Fog mixes toward the horizon: the sky's horizon colour when the sky is on, else the camera's
/// background colour, so distant things always melt into what lies behind them.
/// </summary>
public sealed class RenderSettings : IDataValidator
{
    /// <summary>Light that reaches every surface from all sides.</summary>
    [DataField("ambientColor")] public Color AmbientColor = new(0.47f, 0.52f, 0.62f);

    /// <summary>Direction the light travels (world space; normalised when drawn): by default down, to the right and forward, so faces turned toward the camera are lit.</summary>
    [DataField("lightDirection")] public Vector3 LightDirection = new(0.45f, -0.8f, 0.4f);

    /// <summary>Colour and strength of the directional light.</summary>
    [DataField("lightColor")] public Color LightColor = new(0.6f, 0.54f, 0.44f);

    /// <summary>Whether distant geometry fades into the horizon colour.</summary>
    [DataField("fogEnabled")] public bool FogEnabled = true;

    /// <summary>Distance from the camera, in metres, where fog begins.</summary>
    [DataField("fogStart")] public float FogStart = 35f;

    /// <summary>Distance where only the horizon colour is left.</summary>
    [DataField("fogEnd")] public float FogEnd = 160f;

    /// <summary>Draws a gradient from <see cref="SkyHorizonColor"/> to <see cref="SkyTopColor"/> behind screen cameras instead of their background colour.</summary>
    [DataField("skyEnabled")] public bool SkyEnabled;

    /// <summary>Colour of the sky at the top of the screen.</summary>
    [DataField("skyTopColor")] public Color SkyTopColor = new(0.53f, 0.76f, 0.97f);

    /// <summary>Colour of the sky at the horizon; while the sky is on, fog mixes toward it.</summary>
    [DataField("skyHorizonColor")] public Color SkyHorizonColor = new(0.99f, 0.80f, 0.86f);

    /// <summary>Copies every setting of <paramref name="other"/>.</summary>
    public void CopyFrom(RenderSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        AmbientColor = other.AmbientColor;
        LightDirection = other.LightDirection;
        LightColor = other.LightColor;
        FogEnabled = other.FogEnabled;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        SkyEnabled = other.SkyEnabled;
        SkyTopColor = other.SkyTopColor;
        SkyHorizonColor = other.SkyHorizonColor;
    }

    /// <summary>Refuses a light without direction and fog distances that do not make a range.</summary>
    public string? ValidateData()
    {
        if (!Maths.IsFinite(LightDirection) || LightDirection.LengthSquared() < 1e-8f)
            return $"The light direction must be a finite, non-zero vector, not {LightDirection}.";
        if (!float.IsFinite(FogStart) || !float.IsFinite(FogEnd) || FogStart < 0f || FogEnd <= FogStart)
            return $"Fog must start at 0 m or more and end beyond its start; got {FogStart} m to {FogEnd} m.";
        return null;
    }
}
