namespace Sdk.Tests.Animation;

/// <summary>How an <see cref="AnimatorRig"/>'s animator is kept from starting up until <see cref="AnimatorRig.StartUp"/>.</summary>
public enum NotReadyWay
{
    /// <summary>It starts up when the rig is made.</summary>
    None,

    /// <summary>Its object is active, but the creation batch it was made in has not ended.</summary>
    CreationBatch,

    /// <summary>Its object was switched off before its first creation callback.</summary>
    InactiveObject,

    /// <summary>It sits on the switched-off child of a placed template copy.</summary>
    InactiveTemplateChild,
}
