using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// Controller of the showcase scene ("home") behind the shop screen: the character wearing the active skin, the
/// pet walking around it, the owned kitchen objects at their placement points, and the camera turning around the
/// character (dragged by the player, or turned automatically to an object just bought or selected).
/// </summary>
public class ShopScene : Behaviour
{
    /// <summary>Where the kitchen object of the same name stands.</summary>
    public sealed class ItemPlacement
    {
        public string name = "";
        public Transform? point;
    }

    public ItemPlacement[] itemPlacements = [];
    public Transform? characterRoot, petRoot, itemRoot;
    public GameObject? root;
    /// <summary>Virtual camera of the open shop panel: priority 100 while it is open, 0 otherwise.</summary>
    public VirtualCamera? shopCamera;
    /// <summary>Pivot turning about the vertical axis by the camera angle.</summary>
    public Transform? cameraRoot;
    /// <summary>The character's place in the camera pivot's local space.</summary>
    public Vector3 characterOffset;
    /// <summary>
    /// Both speeds are in degrees per second: this one applies to dragging, the next to automatic
    /// turns.
    /// </summary>
    public float rotateSpeed = 70f;
    public float autoRotateSpeed = 220f;
    /// <summary>Confetti over the character on a won level (optional).</summary>
    public ParticleSystem? confetti;
    /// <summary>Camera through which the characters' world-space speech bubbles are drawn (optional).</summary>
    [NotCloned] public ICanvasCamera? dialogCamera;

    [NotCloned] private ShopCharacter? activeCharacter;
    [NotCloned] private ShopPet? activePet;
    /// <summary>
    /// In degrees. Dragging keeps it between -360 and 360, exclusive, and a finished automatic turn
    /// leaves it at a heading from -180 to 180.
    /// </summary>
    [NotCloned] private float cameraAngle;
    [NotCloned] private float rotateDirection;
    [NotCloned] private bool autoRotation;
    [NotCloned] private float autoCameraAngle;
    [NotCloned] private bool hasShop;
    [NotCloned] private bool hasShown;
    /// <summary>
    /// Measured once in Awake and never below 1, so the pointer handlers can divide by it.
    /// </summary>
    [NotCloned] private int screenWidth = 1;
    [NotCloned] private bool isDragging;
    [NotCloned] private float startDraggingX;
    [NotCloned] private bool isShowDialog;

    public ShopCharacter? ActiveCharacter => activeCharacter;
    public ShopPet? ActivePet => activePet;
    public float CameraAngle => cameraAngle;
    public float RotateDirection => rotateDirection;
    public bool IsAutoRotating => autoRotation;
    public float AutoCameraAngle => autoCameraAngle;
    public bool HasShop => hasShop;
    public bool HasShown => hasShown;
    public bool IsDragging => isDragging;
    public bool IsShowDialog => isShowDialog;

    protected override void Awake()
    {
        screenWidth = Math.Max(1, Screen.width);
        cameraAngle = 0f;
    }

    public void Show()
    {
        (root ?? gameObject).SetActive(true);
        hasShown = true;
    }

    public void Hide()
    {
        (root ?? gameObject).SetActive(false);
        hasShown = false;
    }

    /// <summary>
    /// The fields are nulled as well as the objects destroyed, so a later SetPet starts a new pet
    /// on the circle instead of taking over the old one's place.
    /// </summary>
    public void Clear()
    {
        if (activeCharacter) activeCharacter!.Destroy();
        activeCharacter = null;
        if (activePet) activePet!.Destroy();
        activePet = null;
    }

    /// <summary>Where the character stands: its offset carried round by the camera pivot.</summary>
    public Vector3 CharacterPlace() => cameraRoot != null ? cameraRoot.TransformPoint(characterOffset) : characterOffset;

    public void SetSkin(string prefabPath)
    {
        if (activeCharacter) activeCharacter!.Destroy();
        activeCharacter = null;
        var go = Spawn(prefabPath, characterRoot);
        activeCharacter = go?.GetComponent<ShopCharacter>();
        if (activeCharacter == null) return;
        if (dialogCamera != null)
            foreach (var c in go!.GetComponentsInChildren<Canvas>(true)) c.worldCamera = dialogCamera;
        activeCharacter.Init(CharacterPlace(), cameraAngle);
        if (isShowDialog && !hasShop) activeCharacter.UpdateText();
    }

    public void SetPet(string prefabPath)
    {
        bool swap = false;
        Vector3 oldPos = default;
        float oldAngle = 0f;
        if (activePet)
        {
            // Place and facing are read before the old pet is destroyed, so that the new one can
            // carry on from there.
            swap = true;
            oldPos = activePet!.GetPosition();
            oldAngle = activePet.GetAngle();
            activePet.Destroy();
        }
        activePet = null;
        var go = Spawn(prefabPath, petRoot);
        activePet = go?.GetComponent<ShopPet>();
        if (activePet == null) return;
        if (swap)
        {
            activePet.Init(oldPos, oldAngle);
            // Init sets only position and angle, so the centre must be given separately. InitNew
            // below takes the centre itself.
            activePet.SetTarget(activeCharacter ? activeCharacter!.GetPosition() : CharacterPlace());
        }
        else activePet.InitNew(CharacterPlace(), cameraAngle);
    }

    public void ShowDialog()
    {
        isShowDialog = true;
        if (activeCharacter) activeCharacter!.UpdateText();
    }

    public void AddItem(string name, string prefabPath)
    {
        var placement = FindPlacement(name);
        // An item without a placement, or whose placement has no point, is neither spawned nor
        // turned to.
        if (placement?.point == null) return;
        var template = string.IsNullOrEmpty(prefabPath) ? null : Resources.Load<GameObject>(prefabPath);
        if (template != null) Instantiate(template, placement.point.position, placement.point.rotation, itemRoot ?? transform);
        if (hasShop) TurnTowards(placement.point);
    }

    public void SelectItem(string name)
    {
        var placement = FindPlacement(name);
        if (placement?.point == null || !hasShop) return;
        TurnTowards(placement.point);
    }

    private void TurnTowards(Transform point)
    {
        autoRotation = true;
        var pivot = cameraRoot != null ? cameraRoot.position : transform.position;
        // The heading runs from the item to the pivot, not the other way round. With the pivot at
        // the origin and an item at x = 2, the difference is (-2, 0, 0) and the angle is -90.
        autoCameraAngle = ShopMath.Heading(pivot - point.position);
    }

    private ItemPlacement? FindPlacement(string name)
    {
        foreach (var p in itemPlacements)
            if (p.name == name) return p;
        return null;
    }

    public void OpenShop()
    {
        if (shopCamera != null) shopCamera.priority = 100;
        hasShop = true;
        // The end-of-level words belong to the result, not to the shop the player opens from it.
        if (activeCharacter) activeCharacter!.HideDialog();
    }

    public void HideShop()
    {
        if (shopCamera != null) shopCamera.priority = 0;
        autoRotation = false;
        hasShop = false;
        if (isShowDialog && activeCharacter) activeCharacter!.UpdateText();
    }

    public void TriggerWinAnimation()
    {
        if (activeCharacter) activeCharacter!.TriggerWin();
    }

    /// <summary>A burst of confetti over the character.</summary>
    public void PlayConfetti()
    {
        if (confetti == null) return;
        var at = activeCharacter ? activeCharacter!.GetPosition() : CharacterPlace();
        confetti.transform.position = at + new Vector3(0f, 3.2f, 0f);
        confetti.Play();
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of camera turning (the update calls it with the frame time).</summary>
    public void Step(float dt)
    {
        bool turned = false;
        // An automatic turn takes precedence over dragging. The drag direction is kept meanwhile,
        // so a finger still held down resumes turning afterwards.
        if (autoRotation)
        {
            cameraAngle = ShopMath.MoveTowardsAngle(cameraAngle, autoCameraAngle, dt * autoRotateSpeed);
            if (MathF.Abs(Mathf.DeltaAngle(cameraAngle, autoCameraAngle)) < 0.001f)
            {
                // Equal directions can have different numbers: a step of exactly 20 from 350
                // towards 10 gives 370. Storing the target itself brings the angle back to 10.
                cameraAngle = autoCameraAngle;
                autoRotation = false;
            }
            turned = true;
        }
        else if (rotateDirection != 0f)
        {
            // The remainder keeps its sign: 359.5 + 1 becomes 0.5, and -359.5 - 1 becomes -0.5.
            cameraAngle = ShopMath.Mod(cameraAngle + rotateDirection * dt * rotateSpeed, 360f);
            turned = true;
        }
        if (turned)
        {
            // The pivot must be rotated before CharacterPlace is called, because that transforms
            // the offset through it.
            if (cameraRoot != null) cameraRoot.rotation = Quat.Euler(0f, cameraAngle, 0f);
            if (activeCharacter) activeCharacter!.SetTarget(CharacterPlace(), cameraAngle);
        }
        // Done even when the camera is still, since the pet walks around wherever the character
        // currently is.
        if (activePet) activePet!.SetTarget(activeCharacter ? activeCharacter!.GetPosition() : CharacterPlace());
    }

    public void OnPointerDown(BaseEventData data)
    {
        // Pointers with an id above 0, that is further fingers, are ignored here and in the other
        // two handlers, so a second touch can't restart or end a drag.
        if (data is not PointerEventData p || p.pointerId > 0 || !hasShown) return;
        isDragging = true;
        startDraggingX = p.position.X / screenWidth;
    }

    public void OnDrag(BaseEventData data)
    {
        if (data is not PointerEventData p || p.pointerId > 0 || !isDragging) return;
        // Only the side of the press point matters, not the distance. Pressing at 0.5 of the width
        // and moving to 0.6 gives 0.1 and so direction 1, at constant speed until the pointer is
        // released or crosses back.
        rotateDirection = Mathf.Sign(p.position.X / screenWidth - startDraggingX);
    }

    public void OnPointerUp(BaseEventData data)
    {
        if (data is not PointerEventData p || p.pointerId > 0) return;
        rotateDirection = 0f;
        isDragging = false;
    }

    private GameObject? Spawn(string prefabPath, Transform? parent)
    {
        // Null covers both an empty path and a prefab that isn't found; the callers then stop
        // without a character or pet.
        if (string.IsNullOrEmpty(prefabPath)) return null;
        var template = Resources.Load<GameObject>(prefabPath);
        if (template == null) return null;
        return Instantiate(template, parent ?? transform);
    }
}
