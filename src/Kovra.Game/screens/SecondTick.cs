/*
 * Wraps one subscription to the update manager's one-second event, so that repeated Start or Stop
 * calls neither add the handler twice nor remove it twice.
 */
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra
{
    /// <summary>A handler on the time keeper's one-second tick that knows whether it is on.</summary>
    public sealed class SecondTick
    {
        private readonly Action _handler;
        private UpdateManager? _source;

        public SecondTick(Action handler) { _handler = handler; }

        public bool On { get; private set; }

        public void Start()
        {
            if (On) return;
            _source = UpdateManager.Instance;
            // With no manager yet, On stays false, so a later Start tries again.
            if (_source is null) return;
            _source.OnUpdateSecond += _handler;
            On = true;
        }

        public void Stop()
        {
            if (!On) return;
            if (_source is not null && !_source.IsDestroyed) _source.OnUpdateSecond -= _handler;
            On = false;
        }
    }
}
