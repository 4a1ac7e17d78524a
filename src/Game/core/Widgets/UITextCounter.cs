using Apexline.Engine.UI;

namespace StrataUtils.Runtime
{
    /// <summary>
    /// A number that counts towards a target in real time (so it also runs while the game is paused),
    /// with a size pulse along a curve. The game's counter and the utility library's differ only in
    /// how a target is set.
    /// </summary>
    public abstract class UITextCounterBase : Component
    {
        public Text? _txt;
        /// <summary>Units per second of the running count.</summary>
        public float countSpeed;
        /// <summary>The value shown; −1 until a target is set.</summary>
        public float val = -1f;
        public int valTarget;
        /// <summary>The size pulse: 0 is the default size, 1 the changed size.</summary>
        public Curve? sizeCurve;
        public float sizeCurveTime;
        public Vector3 sizeChange = Vector3.One;
        public Vector3 sizeDefault = Vector3.One;
        /// <summary>Curve units per second.</summary>
        public float sizeRevertSpeed = 1f;
        /// <summary>Seconds that bound the count's speed.</summary>
        public float countTimeMin, countTimeMax;
        /// <summary>Put in front of the number.</summary>
        public string txtPre = "";

        /// <summary>The label, found on this object on first use; finding it records the default size.</summary>
        public Text? txt
        {
            get
            {
                if (_txt == null)
                {
                    _txt = GetComponent<Text>();
                    sizeDefault = Transform.LocalScale;
                }
                return _txt;
            }
        }

        protected override void OnUpdate()
        {
            float dt = Time.UnscaledDeltaTime;
            float before = MathF.Truncate(val);
            if (val != valTarget) val = Mathx.MoveTowards(val, valTarget, countSpeed * dt);

            sizeCurveTime += dt * sizeRevertSpeed;
            float k = Mathx.Clamp01(sizeCurve?.Evaluate(sizeCurveTime) ?? 0f);
            var scale = sizeDefault + (sizeChange - sizeDefault) * k;
            if (Vector3.DistanceSquared(scale, Transform.LocalScale) >= 1e-10f) Transform.LocalScale = scale;

            float whole = MathF.Truncate(val);
            if (whole != before && txt != null) txt.Content = txtPre + Whole(whole);
        }

        protected static string Whole(float v) => ((long)v).ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>The proposed speed within the bounds distance ÷ <see cref="countTimeMin"/> and ÷ <see cref="countTimeMax"/>, the first tested first.</summary>
        protected float Bounded(float proposed, float distance)
        {
            float lower = distance / countTimeMin, upper = distance / countTimeMax;
            return proposed < lower ? lower : proposed > upper ? upper : proposed;
        }
    }

    /// <summary>The utility library's counter: targets are set with a count time and a start point on the size curve.</summary>
    public class UITextCounter : UITextCounterBase
    {
        /// <summary>Counts to target in about time seconds; the pulse starts at sizeChangeTime (past the curve's end: no pulse).</summary>
        public void SetTarget(int target, float time, float sizeChangeTime)
        {
            valTarget = target;
            sizeCurveTime = sizeChangeTime;
            countSpeed = Bounded((target - val) / time, MathF.Abs(target - val));
        }

        /// <summary>As <see cref="SetTarget(int, float, float)"/>, counting from startFrom (the text follows on the next frame).</summary>
        public void SetTarget(int startFrom, int target, float time, float sizeChangeTime)
        {
            val = startFrom;
            SetTarget(target, time, sizeChangeTime);
        }
    }
}

namespace Apexline.Game.Core
{
    /// <summary>The game's counter (the menu's money display counts with it).</summary>
    public class UITextCounter : StrataUtils.Runtime.UITextCounterBase
    {
        /// <summary>Counts to target at speed, within the bounds of the count times; the size pulse restarts.</summary>
        public void SetTarget(int target, float speed, bool changeSize)
        {
            valTarget = target;
            sizeCurveTime = 0f;
            countSpeed = Bounded(speed, MathF.Abs(target - val));
        }

        /// <summary>As <see cref="SetTarget(int, float, bool)"/>, counting from startFrom; a count to the same number shows it at once.</summary>
        public void SetTarget(int startFrom, int target, float speed, bool changeSize)
        {
            valTarget = target;
            sizeCurveTime = 0f;
            countSpeed = Bounded(speed, MathF.Abs(target - startFrom));
            val = startFrom;
            if (target == startFrom && txt != null) txt.Content = Whole(target);
        }
    }
}
