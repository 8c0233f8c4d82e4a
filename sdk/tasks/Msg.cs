/*
 * Fixed texts that the TDebug checks pass to Throw, which puts them unchanged, outer spaces
 * included, into an InvalidOperationException; TaskAssetBase also returns the rhythm texts from
 * ValidateData, trimmed.
 */
namespace VorlaSDK.KTaskLib;

/// <summary>The task library's error texts; the exceptions it raises carry exactly these messages.</summary>
public static class Msg
{
#pragma warning disable CS1591 // members keep the names the game data and code use; the type summary says what they are for
    /// <summary>
    /// Raised by CheckValidity when either the start or the stop condition is null.
    /// </summary>
    public const string InvalidTaskErr = " The task is not valid. Did you call the condition setters? ";
    public const string CoroutineNull = " Coroutine can not be null! ";
    public const string TaskDescInterfaceNull = " Task Description Interface object is null! ";
    public const string TaskContentInterfaceNull = " Task Content Interface object is null! Supplied coroutines or method delegates are null! ";
    public const string TaskNullErr = " Task related object/interface object is/are null! ";
    public const string FactoryNullErr = " Factory is null! ";
    public const string CloneErr = " Task asset clone failure! ";
    public const string StartConditionNullErr = " Start Condition can not be null! ";
    public const string StopConditionNullErr = " Stop Condition can not be null! ";
    public const string ConditionNullErr = " Condition can not be null! ";
    public const string KDelegateNull = " KDelegate can not be null! ";
    public const string NoExecutionerMonoErr = " An asynchronous task needs a behaviour to run its routines on! Add an executioner behaviour. ";
    public const string FrameErr = " Frame Interval can not be less than 2! ";
    /// <summary>
    /// CheckTimeData raises this for 0, negatives and NaN, but a tickable XSeconds asset is refused
    /// only for NaN, so an interval of 0 passes there.
    /// </summary>
    public const string SecondErr = " Second wait or interval must be greater than zero! ";
    /// <summary>
    /// Chosen when scaled time was asked for and the wait is null or of another kind, such as
    /// RealSeconds.
    /// </summary>
    public const string InvalidWaitSec = " Invalid WaitSecond Data ";
    public const string InvalidWaitSecRT = " Invalid realtime waitsecond data ";
    public const string InvalidWaitUntil = " Invalid WaitUntil Data ";
    /// <summary>
    /// The wait exists but its kind is not Until; a null one gives InvalidWaitUntil first.
    /// </summary>
    public const string WaitUntilTaskCase = " Error at waitUntil type task. ";
    /// <summary>
    /// PlanRun reaches this check only for Async and Tickable runs; Normal runs need no behaviour.
    /// </summary>
    public const string InvalidAssetInRuntimeErr = " A task asset needs its behaviour to run! Use it only through GetPrepared(mono) and cache the prepared copy. ";
#pragma warning restore CS1591
}
