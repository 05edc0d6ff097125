using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The game's input definition "InputActions": map "Game" (Pause) and map "Player" (Look, Interact,
/// Focus, Emote, Emote Wheel). Every user makes an instance of its own and switches on the map it
/// reads, so one user disabling its map never silences another. The role keys are read directly
/// by the role switcher, not through these maps.
/// </summary>
public sealed class InputActions : IDisposable
{
    public const string DefinitionName = "InputActions";
    public const int Version = 1;

    /// <summary>
    /// Hook attaches each method to Started, Performed and Canceled, so an implementer is called
    /// for every one of these events, not once per key press.
    /// </summary>
    public interface IGameActions
    {
        void OnPause(InputActionContext context);
    }

    /// <summary>
    /// A method added here also needs a Hook in PlayerActions.AddCallbacks and an Unhook in
    /// RemoveCallbacks.
    /// </summary>
    public interface IPlayerActions
    {
        void OnLook(InputActionContext context);
        void OnInteract(InputActionContext context);
        void OnFocus(InputActionContext context);
        void OnEmote(InputActionContext context);
        void OnEmoteWheel(InputActionContext context);
    }

    readonly InputActionAsset asset;

    public InputActions()
    {
        asset = new InputActionAsset(DefinitionName);
        var game = asset.AddActionMap("Game");
        game.AddAction("Pause", InputActionType.Button, "<Keyboard>/escape");
        var player = asset.AddActionMap("Player");
        player.AddAction("Look", InputActionType.Value, "<Mouse>/delta");
        player.AddAction("Interact", InputActionType.Button, "<Mouse>/leftButton");
        player.AddAction("Focus", InputActionType.Button, "<Mouse>/rightButton");
        // Three keys feed one action, so the action alone does not tell a handler which key was
        // pressed.
        player.AddAction("Emote", InputActionType.Button, "<Keyboard>/1", "<Keyboard>/2", "<Keyboard>/3");
        player.AddAction("Emote Wheel", InputActionType.Button, "<Keyboard>/e");
        // The maps must be filled before they are wrapped, because the wrappers look up their
        // actions at once. A misspelt map or action name therefore throws here, in the
        // constructor, and not at first use.
        Game = new GameActions(asset.FindActionMap("Game", throwIfNotFound: true)!);
        Player = new PlayerActions(asset.FindActionMap("Player", throwIfNotFound: true)!);
    }

    public InputActionAsset Asset => asset;
    public GameActions Game { get; }
    public PlayerActions Player { get; }
    public IEnumerable<InputAction> AllActions => asset.AllActions;

    /// <summary>
    /// Switches both maps together; use Game or Player to switch one and leave the other as it is.
    /// </summary>
    public void Enable() => asset.Enable();
    public void Disable() => asset.Disable();
    public bool Contains(InputAction action) => asset.AllActions.Contains(action);
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false) => asset.FindAction(nameOrId, throwIfNotFound);

    /// <summary>The first binding of an action whose path matches, or null.</summary>
    public InputControl? FindBinding(string actionName, string path) =>
        FindAction(actionName)?.Bindings.FirstOrDefault(b => string.Equals(b.Path, path, StringComparison.OrdinalIgnoreCase));

    /// <summary>Switches every action off; a held one raises Canceled first.</summary>
    public void Dispose() => asset.Disable();

    /// <summary>One map's typed view: switching it and registering callback instances, each once.</summary>
    public abstract class MapActions<TCallbacks> where TCallbacks : class
    {
        readonly InputActionMap map;
        readonly List<TCallbacks> callbacks = new();

        private protected MapActions(InputActionMap map) => this.map = map;

        public InputActionMap Map => map;
        public bool Enabled => map.Enabled;
        public void Enable() => map.Enable();
        public void Disable() => map.Disable();

        public void AddCallbacks(TCallbacks instance)
        {
            if (instance is null || callbacks.Contains(instance)) return;
            callbacks.Add(instance);
            Hook(instance, on: true);
        }

        public void RemoveCallbacks(TCallbacks instance)
        {
            if (!callbacks.Remove(instance)) return;
            Hook(instance, on: false);
        }

        public void SetCallbacks(TCallbacks instance)
        {
            foreach (var c in callbacks.ToArray()) RemoveCallbacks(c);
            AddCallbacks(instance);
        }

        /// <summary>Hooks or unhooks the instance's handler of each action of the map.</summary>
        private protected abstract void Hook(TCallbacks instance, bool on);
    }

    public sealed class GameActions : MapActions<IGameActions>
    {
        internal GameActions(InputActionMap map) : base(map)
        {
            Pause = map.FindAction("Pause", throwIfNotFound: true)!;
        }

        public InputAction Pause { get; }

        private protected override void Hook(IGameActions instance, bool on) => HookPhases(Pause, instance.OnPause, on);
    }

    public sealed class PlayerActions : MapActions<IPlayerActions>
    {
        internal PlayerActions(InputActionMap map) : base(map)
        {
            Look = map.FindAction("Look", throwIfNotFound: true)!;
            Interact = map.FindAction("Interact", throwIfNotFound: true)!;
            Focus = map.FindAction("Focus", throwIfNotFound: true)!;
            Emote = map.FindAction("Emote", throwIfNotFound: true)!;
            EmoteWheel = map.FindAction("Emote Wheel", throwIfNotFound: true)!;
        }

        public InputAction Look { get; }
        public InputAction Interact { get; }
        public InputAction Focus { get; }
        public InputAction Emote { get; }
        public InputAction EmoteWheel { get; }

        private protected override void Hook(IPlayerActions instance, bool on)
        {
            HookPhases(Look, instance.OnLook, on);
            HookPhases(Interact, instance.OnInteract, on);
            HookPhases(Focus, instance.OnFocus, on);
            HookPhases(Emote, instance.OnEmote, on);
            HookPhases(EmoteWheel, instance.OnEmoteWheel, on);
        }
    }

    // Started, performed and cancelled all go to the one handler.
    static void HookPhases(InputAction action, Action<InputActionContext> handler, bool on)
    {
        if (on)
        {
            action.Started += handler;
            action.Performed += handler;
            action.Canceled += handler;
        }
        else
        {
            action.Started -= handler;
            action.Performed -= handler;
            action.Canceled -= handler;
        }
    }
}
