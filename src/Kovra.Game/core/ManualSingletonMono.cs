using Kovra.Engine;

namespace Kovra.Utils
{
    /// <summary>
    /// Base of every manager: the first instance created registers itself and is reached through
    /// <see cref="Instance"/>; a later duplicate logs a warning and destroys its whole object.
    /// Nothing is returned once the application has started quitting.
    /// </summary>
    public abstract class ManualSingletonMono<T> : MonoBehaviour where T : ManualSingletonMono<T>
    {
        /// <summary>Authored: the registered manager survives scene loads.</summary>
        public bool dontDestroyOnload;

        private static T? _instance;
        private static bool _applicationIsQuitting;

        static ManualSingletonMono()
        {
            // Registrations belong to one run of the game; a new host (a test, a restart) starts clean.
            GameHost.OnHostCreated(_ => { _instance = null; _applicationIsQuitting = false; });
        }

        /// <summary>The registered manager, or null when none is registered or the application is quitting.</summary>
        public static T? Instance => _applicationIsQuitting ? null : _instance;

        /// <summary>Whether a manager is registered and not destroyed.</summary>
        public static bool IsInstanceValid => _instance is not null && !_instance.IsDestroyed;

        protected override void Awake()
        {
            if (_instance is not null && !_instance.IsDestroyed && _instance != this)
            {
                Log.Warning("Already has intsance of " + typeof(T).FullName);
                Destroy(gameObject);
                return;
            }
            _instance = (T)this;
            // The words are the log's own and stay as they are, so a search of old logs still finds them; they read
            // "awake done, still null": the registration above came out empty, which a cast of this never does.
            if (_instance is null) Log.Error("Awake xong van NULL " + typeof(T).Name);
            if (dontDestroyOnload) DontDestroyOnLoad(gameObject);
        }

        protected override void OnDestroy()
        {
            if (_instance == this) _instance = null;
        }

        protected override void OnApplicationQuit()
        {
            _applicationIsQuitting = true;
        }
    }

    /// <summary>A lazily created single instance of a plain class, kept for the whole run.</summary>
    public static class Singleton<T> where T : class, new()
    {
        private static T? _instance;

        public static T Instance => _instance ??= new T();
    }
}
