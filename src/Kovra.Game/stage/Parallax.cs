/*
 * Shifts background layers as the main camera moves. Start remembers the camera, its position and
 * the layer's width; then Update, LateUpdate or FixedUpdate, as UpdateMode chooses, calls
 * ProcessParallax, which turns the camera's movement since the last call into a shift of the
 * layer's local position, adds the drift and wraps by the width. Without a main camera that
 * carries a ParallaxCamera the layer stays put.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>On the main camera: whether the parallax layers follow it.</summary>
    public class ParallaxCamera : MonoBehaviour
    {
        public bool MoveParallax = true;
    }

    /// <summary>
    /// A background layer that copies a share of the camera's movement, so it seems far away (or, moving the other
    /// way, close); it may drift on its own while the camera stands still, and it wraps by its own width so a layer
    /// drawn as repeating copies never runs out.
    /// </summary>
    public class Parallax : MonoBehaviour
    {
        public enum UpdateModes { EveryFrame = 0, AfterFrame = 1, PhysicsStep = 2 }

        public UpdateModes UpdateMode = UpdateModes.AfterFrame;
        public float HorizontalSpeed, VerticalSpeed;
        public bool MoveInOppositeDirection = true;
        public bool MoveNotRelyOnPlayer;
        public bool MoveToRightDirection;
        public Vector3 defaultVector = new(0.2f, 0, 0);

        private Vector3 _previousCameraPosition;
        private bool _previousMoveParallax;
        private ParallaxCamera? _parallaxCamera;
        private Camera? _camera;
        private Transform? _cameraTransform;
        private Vector3 _difference, _speed;
        public float length;
        public float startposX, startposY;

        protected override void Start()
        {
            _camera = Camera.main;
            if (_camera is null) return;
            _parallaxCamera = _camera.GetComponent<ParallaxCamera>();
            _cameraTransform = _camera.transform;
            _previousCameraPosition = _cameraTransform.position;
            _previousMoveParallax = _parallaxCamera?.MoveParallax ?? false;
            startposX = transform.localPosition.X;
            startposY = transform.localPosition.Y;
            var r = GetComponent<Renderer>();
            // Zero without a Renderer, which turns the wrapping off.
            length = r is null ? 0 : r.bounds.size.X;
        }

        protected override void Update() { if (UpdateMode == UpdateModes.EveryFrame) ProcessParallax(); }
        protected override void LateUpdate() { if (UpdateMode == UpdateModes.AfterFrame) ProcessParallax(); }
        protected override void FixedUpdate() { if (UpdateMode == UpdateModes.PhysicsStep) ProcessParallax(); }

        public virtual void ProcessParallax()
        {
            if (_parallaxCamera is null || _cameraTransform is null || _cameraTransform.IsDestroyed) return;
            var cameraPosition = _cameraTransform.position;
            bool move = _parallaxCamera.MoveParallax;
            // When MoveParallax turns from false to true, the camera movement since the last call
            // is discarded, so the layer does not jump.
            if (move && !_previousMoveParallax) _previousCameraPosition = cameraPosition;
            _previousMoveParallax = move;

            _speed = new Vector3(HorizontalSpeed, VerticalSpeed, 0);
            _difference = cameraPosition - _previousCameraPosition;
            float c = MoveInOppositeDirection ? -1f : 1f;
            // Works per axis: a camera step of 2 with HorizontalSpeed 0.5 in the opposite
            // direction shifts the layer by -1.
            var p = transform.localPosition + c * (_difference * _speed);
            // The drift is a fixed amount per call, not scaled by time. With MoveToRightDirection
            // set, defaultVector is subtracted, so x falls by 0.2.
            if (MathF.Abs(_difference.X * HorizontalSpeed * c) < 0.03f && MoveNotRelyOnPlayer)
                p += defaultVector * (MoveToRightDirection ? -1f : 1f);
            _previousCameraPosition = cameraPosition;

            if (length > 0)
            {
                // With length 20 and startposX 0, a layer at -20.5 goes to -0.5, which becomes the
                // new mark. One call wraps at most once.
                if (startposX > p.X + length) { p.X += length; startposX = p.X; }
                else if (startposX < p.X - length) { p.X -= length; startposX = p.X; }
            }
            transform.localPosition = p;
        }
    }
}
