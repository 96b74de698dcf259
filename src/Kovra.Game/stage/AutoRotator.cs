using System.Collections;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// Spins a screen element in steps of real time, so it keeps turning while the game is paused (a loading ring, a
    /// glow behind a reward). Stops while the application is in the background.
    /// </summary>
    public class AutoRotator : MonoBehaviour
    {
        public const float StepSeconds = 0.033f;

        public float rotationSpeed = 1f;
        public bool clockwise = true;
        public RectTransform? rectTransform;
        public bool isRotating;
        private Routine? _corountine;

        protected override void OnEnable() => Begin();
        protected override void OnDisable() => End();

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) End();
            else if (isActiveAndEnabled) Begin();
        }

        private void Begin()
        {
            End();
            isRotating = true;
            _corountine = StartCoroutine(Spin());
        }

        private void End()
        {
            isRotating = false;
            StopCoroutine(_corountine);
            _corountine = null;
        }

        private IEnumerator Spin()
        {
            var wait = new WaitForSecondsRealtime(StepSeconds);
            while (true)
            {
                yield return wait;
                var target = rectTransform is not null ? rectTransform.transform : transform;
                float step = rotationSpeed / 3f * (clockwise ? 1f : -1f);
                var e = target.localEulerAngles;
                target.localEulerAngles = new Vector3(e.X, e.Y, e.Z + step);
            }
        }
    }
}
