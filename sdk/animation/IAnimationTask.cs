using VorlaSDK.CoreDataLib;
using VorlaSDK.PredicateLib;

namespace VorlaSDK.Animation;

/// <summary>
/// A designer-authored animation step: run against an animator, it asks it to play something and
/// reports through <c>OnComplete</c>. Stored in lists with its concrete class name, so task class
/// names are part of the data format.
/// </summary>
public interface IAnimationTask
{
    /// <summary>The gate; absent means always run.</summary>
    ConditionFile? RunCondition { get; }

    /// <summary>Runs the task on <paramref name="animator"/>; <paramref name="isPartOfPlaylist"/> tells that a playlist runs it.</summary>
    void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete, bool isPartOfPlaylist);
}
