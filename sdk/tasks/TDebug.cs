using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Routines;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.KTaskLib;

/// <summary>
/// The task library's checks. Each raises an <see cref="InvalidOperationException"/> whose message
/// is one of the <see cref="Msg"/> texts, and returns quietly when all is well. The library runs the
/// interval, executioner, asset and prepared-wait checks itself; the others are there for callers
/// that want to insist on conditions or callbacks. <c>monoDB</c> only names the caller's context.
/// </summary>
public static class TDebug
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    [DoesNotReturn]
    public static void Throw(string msg, Behaviour? monoDB) => throw new InvalidOperationException(msg);

    public static void CheckClonedObject([NotNull] object? clone, Behaviour? monoDB)
    {
        if (clone is null) Throw(Msg.CloneErr, monoDB);
    }

    public static void CheckFactoryForNull([NotNull] object? factory, Behaviour? monoDB)
    {
        if (factory is null) Throw(Msg.FactoryNullErr, monoDB);
    }

    /// <summary>An asset without a live behaviour was not prepared (or its behaviour is gone).</summary>
    public static void CheckMonoInAsset(KTaskAsset asset)
    {
        if (!asset.mono.Exists()) Throw(Msg.InvalidAssetInRuntimeErr, null);
    }

    /// <summary>Both conditions of a repeating task set.</summary>
    public static void CheckValidity(ICondition? startCondition, ICondition? stopCondition, Behaviour? monoDB)
    {
        if (startCondition is null || stopCondition is null) Throw(Msg.InvalidTaskErr, monoDB);
    }

    public static void CheckTaskForNull([NotNull] object? task, Behaviour? monoDB)
    {
        if (Util.IsEmpty(task)) Throw(Msg.TaskNullErr, monoDB);
    }

    public static void CheckCondition([NotNull] object? condition, Behaviour? monoDB)
    {
        if (Util.IsEmpty(condition)) Throw(Msg.ConditionNullErr, monoDB);
    }

    public static void CheckStartCondition([NotNull] ICondition? startCondition, Behaviour? monoDB)
    {
        if (startCondition is null) Throw(Msg.StartConditionNullErr, monoDB);
    }

    public static void CheckEndCondition([NotNull] ICondition? stopCondition, Behaviour? monoDB)
    {
        if (stopCondition is null) Throw(Msg.StopConditionNullErr, monoDB);
    }

    public static void CheckNormalDelegate([NotNull] Delegate? kDelegate, Behaviour? monoDB)
    {
        if (kDelegate is null) Throw(Msg.KDelegateNull, monoDB);
    }

    public static void CheckAsyncDelegate([NotNull] Delegate? asyncDelegate, Behaviour? monoDB)
    {
        if (asyncDelegate is null) Throw(Msg.TaskContentInterfaceNull, monoDB);
    }

    /// <summary>A live behaviour to host the routines; a destroyed one counts as absent.</summary>
    public static void CheckExecutioner([NotNull] Behaviour? executioner, Behaviour? monoDB)
    {
        if (!executioner.Exists()) Throw(Msg.NoExecutionerMonoErr, monoDB);
    }

    /// <summary>A prepared wait-until wait: present, and a condition wait.</summary>
    public static void CheckWaitUntil([NotNull] WaitInstruction? waitUntil, Behaviour? monoDB)
    {
        if (waitUntil is null) Throw(Msg.InvalidWaitUntil, monoDB);
        if (waitUntil.Kind != WaitKind.Until) Throw(Msg.WaitUntilTaskCase, monoDB);
    }

    /// <summary>A repeat interval in seconds: greater than zero (NaN is not).</summary>
    public static void CheckTimeData(float seconds, Behaviour? monoDB)
    {
        if (!(seconds > 0f)) Throw(Msg.SecondErr, monoDB);
    }

    /// <summary>A prepared seconds wait of the kind <paramref name="isRealtime"/> asks for.</summary>
    public static void CheckWaitSecData([NotNull] WaitInstruction? wait, bool isRealtime, Behaviour? monoDB)
    {
        WaitKind expected = isRealtime ? WaitKind.RealSeconds : WaitKind.ScaledSeconds;
        if (wait is null || wait.Kind != expected) Throw(isRealtime ? Msg.InvalidWaitSecRT : Msg.InvalidWaitSec, monoDB);
    }

    /// <summary>
    /// A repeat interval in frames: at least 1 (1 is every frame). Below 1 a repeating routine would
    /// call again without waiting and never give the frame back.
    /// </summary>
    public static void CheckFrameIntervalData(int frameInterval, Behaviour? monoDB)
    {
        if (frameInterval < 1) Throw(Msg.FrameErr, monoDB);
    }
#pragma warning restore CS1591
}
