using System.Collections;

namespace VorlaSDK.PredicateLib;

/// <summary>
/// An asynchronous check: reports through <paramref name="OnCheck"/>, possibly over several
/// frames. Returns the routine to run for that (it is started by the caller), or null when the
/// check is done at once.
/// </summary>
public delegate IEnumerator? OnCheckAnythingAsyncDelegate(OnCheckAnythingDelegate OnCheck);
