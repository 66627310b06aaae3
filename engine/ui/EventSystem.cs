using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// Routes the primary pointer, once per frame before any Update. The pointer goes to the top-most interface
/// element under it that takes the pointer (see <see cref="UISystem.Raycast"/>); that element, or the nearest
/// object above it with a handler, receives the press, the drags, the release and (when pressed and released over
/// the same handler) the click. Handlers of controls that are not interactable ignore them, and nothing is passed
/// to elements behind. A press over no interface element casts a ray from the main camera into the scene (any layer,
/// triggers included, so tappable effects need no solid collider) and sends the press and the click to the object
/// whose collider it hits, when the release hits the same object.
/// A press selects the control under it, or clears the selection.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly PointerEventData eventData = new();
    private GameObject? pressHandler;
    private GameObject? clickHandler;
    private GameObject? dragHandler;
    private GameObject? scenePress;
    private Selectable? hovered;
    private Selectable? pressed;
    private int processedFrame = -1;
    private Vector2 processedPosition;

    private EventSystem(World world) => this.world = world;

    public static EventSystem Of(World world) => world.GetService(static w => new EventSystem(w));

    internal static EventSystem? Find(World world) => world.FindService<EventSystem>();

    /// <summary>The running world's event system.</summary>
    public static EventSystem current => Of(World.Current);

    /// <summary>Layers whose colliders receive pointer presses.</summary>
    public int sceneEventMask { get; set; } = Physics.DefaultRaycastLayers;

    public GameObject? currentSelectedGameObject { get; private set; }

    /// <summary>The interface element under the pointer in this frame, if any.</summary>
    public GameObject? pointerOverObject { get; private set; }

    /// <summary>Whether the pointer is over an interface element that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => pointerOverObject is not null && pointerOverObject;

    public void SetSelectedGameObject(GameObject? selected) => currentSelectedGameObject = selected;

    /// <summary>
    /// The answer of this frame's pointer routing for <paramref name="screenPoint"/>, when it routed that very point
    /// and the element it found still takes part: later questions about the pointer in the same frame need no
    /// second walk of the interface.
    /// </summary>
    internal bool TryGetPointerOver(Vector2 screenPoint, out bool over)
    {
        over = false;
        if (processedFrame != world.Clock.frameCount || screenPoint != processedPosition) return false;
        if (pointerOverObject is null) return true;
        if (!pointerOverObject || !pointerOverObject.activeInHierarchy) return false;
        over = true;
        return true;
    }

    internal void Process(InputSystem input)
    {
        var position = input.PointerPosition;
        var hit = UISystem.Of(world).Raycast(position);
        var hitObject = hit?.gameObject;
        pointerOverObject = hitObject;
        processedFrame = world.Clock.frameCount;
        processedPosition = position;
        eventData.delta = input.PointerDelta;
        eventData.position = position;
        eventData.pointerEnter = hitObject;
        if (currentSelectedGameObject is not null && !currentSelectedGameObject.activeInHierarchy) currentSelectedGameObject = null;

        var hoveredNow = hitObject is null ? null : FindUp<Selectable>(hitObject);
        if (!ReferenceEquals(hoveredNow, hovered))
        {
            if (hovered) hovered!.pointerInside = false;
            hovered = hoveredNow;
        }
        if (hovered) hovered!.pointerInside = true;

        if (input.PointerPressed) Press(position, hitObject);
        if (input.PointerHeld && dragHandler is not null && input.PointerDelta != Vector2.Zero && dragHandler)
            Send<IDragHandler>(dragHandler, static (h, e) => h.OnDrag(e));
        if (input.PointerReleased) Release(position, hitObject);
    }

    private void Press(Vector2 position, GameObject? hitObject)
    {
        eventData.pressPosition = position;
        if (hitObject is not null)
        {
            pressHandler = FindHandlerObject<IPointerDownHandler>(hitObject);
            clickHandler = FindHandlerObject<IPointerClickHandler>(hitObject);
            dragHandler = FindHandlerObject<IDragHandler>(hitObject);
            eventData.pointerPress = pressHandler ?? clickHandler ?? hitObject;
            var selectable = FindUp<Selectable>(hitObject);
            currentSelectedGameObject = selectable is not null && selectable.IsInteractable() ? selectable.gameObject : null;
            pressed = selectable;
            if (pressed) pressed!.pointerDown = true;
            if (pressHandler is not null) Send<IPointerDownHandler>(pressHandler, static (h, e) => h.OnPointerDown(e));
            return;
        }
        currentSelectedGameObject = null;
        scenePress = RaycastScene(position, out var point);
        if (scenePress is null) return;
        eventData.pointerPress = scenePress;
        eventData.worldPosition = point;
        pressHandler = FindHandlerObject<IPointerDownHandler>(scenePress);
        clickHandler = FindHandlerObject<IPointerClickHandler>(scenePress);
        dragHandler = FindHandlerObject<IDragHandler>(scenePress);
        if (pressHandler is not null) Send<IPointerDownHandler>(pressHandler, static (h, e) => h.OnPointerDown(e));
    }

    private void Release(Vector2 position, GameObject? hitObject)
    {
        if (pressHandler is not null && pressHandler) Send<IPointerUpHandler>(pressHandler, static (h, e) => h.OnPointerUp(e));
        if (pressed) pressed!.pointerDown = false;
        if (clickHandler is not null && clickHandler)
        {
            GameObject? releasedOver = null;
            if (scenePress is not null)
            {
                if (hitObject is null) releasedOver = RaycastScene(position, out _);
            }
            else if (hitObject is not null)
            {
                releasedOver = hitObject;
            }
            if (releasedOver is not null && ReferenceEquals(FindHandlerObject<IPointerClickHandler>(releasedOver), clickHandler))
                Send<IPointerClickHandler>(clickHandler, static (h, e) => h.OnPointerClick(e));
        }
        pressHandler = clickHandler = dragHandler = scenePress = null;
        pressed = null;
        eventData.pointerPress = null;
    }

    private GameObject? RaycastScene(Vector2 position, out Vector3 point)
    {
        point = default;
        var camera = Camera.main;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(new Vector3(position, 0f));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, sceneEventMask, QueryTriggerInteraction.Collide)) return null;
        point = hit.point;
        return hit.collider.gameObject;
    }

    private static T? FindUp<T>(GameObject start) where T : class
    {
        for (var t = start.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T match && list[i] is Behaviour { isActiveAndEnabled: true }) return match;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with a running handler of kind T.</summary>
    private static GameObject? FindHandlerObject<T>(GameObject start) where T : class
    {
        for (var t = start.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i] is Behaviour { isActiveAndEnabled: true }) return t.gameObject;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        // A handler may open or close interface under the pointer: later questions in this frame look afresh.
        processedFrame = -1;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || list[i] is not Behaviour { isActiveAndEnabled: true }) continue;
            try { call(handler, eventData); }
            catch (Exception e) when (!world.RethrowHookExceptions) { Debug.LogException(e); }
        }
    }
}
