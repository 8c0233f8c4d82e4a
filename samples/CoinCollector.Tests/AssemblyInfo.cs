// The SDK keeps its managers, runners and the score in statics: the stories run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
