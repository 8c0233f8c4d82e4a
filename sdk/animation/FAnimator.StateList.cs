namespace VorlaSDK.Animation;

public partial class FAnimator
{
    /// <summary>The animator's states, in mixer input order (state <c>i</c> is mixer input <c>i</c>).</summary>
    [Serializable]
    public class StateList
    {
        /// <summary>The states, in mixer input order.</summary>
        public List<FAnimationState?> data = new();

        /// <summary>The states, in mixer input order.</summary>
        public List<FAnimationState?> Data
        {
            get => data;
            set => data = value;
        }
    }
}
