using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Rendering;
using VorlaSDK;
using VorlaSDK.CoreDataLib;
using VorlaSDK.InputLib;

/// <summary>
/// Turns pointer presses and drags into a game-started tap, touch start / touch / touch end
/// events, this frame's pointer movement in screen pixels and in world units at the player's
/// depth, and smoothed movement over a ring buffer that forgets movement against the drag.
/// A data asset: its state lives in the asset and is reset by <see cref="OnInitInput"/> only.
/// </summary>
public class RunnerInputModule : BaseInputModule
{
    [RuntimeOnly] public Vector3 lastPosSS;
    [RuntimeOnly] public Vector3 lastPos;
    [RuntimeOnly] public Vector3 deltaSS;
    [RuntimeOnly] public Vector3 deltaWorld;
    [RuntimeOnly] public Vector3 smoothDeltaWorld;
    [RuntimeOnly] public Vector3 smoothDeltaSS;
    [RuntimeOnly] public bool isTouching;
    [RuntimeOnly] public bool isGameRunning;

    /// <summary>Once, at the first press.</summary>
    public event OnDoAnything? OnStartTap;

    /// <summary>At every press (after <see cref="OnStartTap"/> on the first).</summary>
    public event OnDoAnything? OnStartTouch;

    /// <summary>In every frame in which the pointer is held.</summary>
    public event OnDoAnything? OnTouch;

    /// <summary>At every release.</summary>
    public event OnDoAnything? OnEndTouch;

    /// <summary>Handlers of the four touch events together (a diagnostic: the asset outlives every level).</summary>
    public int EventListenerCount =>
        (OnStartTap?.GetInvocationList().Length ?? 0) + (OnStartTouch?.GetInvocationList().Length ?? 0) + (OnTouch?.GetInvocationList().Length ?? 0) + (OnEndTouch?.GetInvocationList().Length ?? 0);

    [RuntimeOnly] public Actor? player;
    [RuntimeOnly] public Transform? playerTr;
    [RuntimeOnly] public Camera? cam;
    public int bufferSize = 20;
    [RuntimeOnly] public int curID;
    [RuntimeOnly] public List<Vector3>? worldDeltaList;
    [RuntimeOnly] public List<Vector3>? ssDeltaList;

    public bool IsGameRunning => isGameRunning;

    public Vector3 DeltaPosition => deltaSS;

    public Vector3 DeltaWorldPosition => deltaWorld;

    public Vector3 SmoothDeltaPosition => smoothDeltaSS;

    public Vector3 SmoothWorldDeltaPosition => smoothDeltaWorld;

    public bool IsTouching => isTouching;

    public override void OnInitInput()
    {
        isTouching = false;
        isGameRunning = false;
        cam = InputWorld?.MainCamera;
        if (player.Exists()) playerTr = player.Transform;
        int size = Math.Max(bufferSize, 0);
        worldDeltaList = new List<Vector3>(size);
        ssDeltaList = new List<Vector3>(size);
        for (int i = 0; i < size; i++)
        {
            worldDeltaList.Add(Vector3.Zero);
            ssDeltaList.Add(Vector3.Zero);
        }
        curID = 0;
    }

    /// <summary>The module always converts with the main camera it takes itself.</summary>
    public override void OnSetRenderingCamera(Camera? camera) { }

    /// <summary>Clears both smoothed deltas, the slot index and every buffer slot.</summary>
    public void InitBufferRelatedStuffs()
    {
        smoothDeltaSS = Vector3.Zero;
        smoothDeltaWorld = Vector3.Zero;
        curID = 0;
        if (worldDeltaList is not null) for (int i = 0; i < worldDeltaList.Count; i++) worldDeltaList[i] = Vector3.Zero;
        if (ssDeltaList is not null) for (int i = 0; i < ssDeltaList.Count; i++) ssDeltaList[i] = Vector3.Zero;
    }

    /// <summary>The world point under the pointer at the player's distance from the camera.</summary>
    public Vector3 GetWorldPositionOfInput()
    {
        World? world = InputWorld;
        if (world is null || !playerTr.Exists()) return Vector3.Zero;
        // The asset outlives scene loads; a camera of an unloaded scene is replaced by the current main camera.
        if (!cam.Exists()) cam = world.MainCamera;
        if (!cam.Exists()) return playerTr.Position;
        Vector2 pointer = world.Input.MousePosition;
        Vector3 s = cam.WorldToScreenPoint(playerTr.Position);
        return cam.ScreenToWorldPoint(pointer.X, pointer.Y, s.Z);
    }

    public override void OnProcessInput()
    {
        if (InputWorld is not { } world) return;
        if (!player.Exists())
        {
            player = ActorManager.GetAnyPlayer();
            playerTr = player.Exists() ? player.Transform : null;
            if (!player.Exists()) return;
        }
        if (!playerTr.Exists()) playerTr = player.Transform;
        if (worldDeltaList is null || ssDeltaList is null) OnInitInput();

        InputModule input = world.Input;
        // Space or gamepad A start the game like the first press; they touch nothing.
        if (!isGameRunning && RunnerKeys.StartPressed(world))
        {
            isGameRunning = true;
            OnStartTap?.Invoke();
        }
        bool down = input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1);
        bool held = input.GetMouseButton(0) || input.GetMouseButton(1);
        bool up = input.GetMouseButtonUp(0) || input.GetMouseButtonUp(1);
        if (!down && !held && !up)
        {
            deltaWorld = Vector3.Zero;
            deltaSS = Vector3.Zero;
            InitBufferRelatedStuffs();
            return;
        }
        isTouching = down || held;
        if (down && !isGameRunning)
        {
            isGameRunning = true;
            OnStartTap?.Invoke();
        }
        if (!isGameRunning) return;

        Vector2 p = input.MousePosition;
        var pointer = new Vector3(p.X, p.Y, 0f);
        if (down)
        {
            lastPos = GetWorldPositionOfInput();
            deltaWorld = Vector3.Zero;
            lastPosSS = pointer;
            deltaSS = Vector3.Zero;
            InitBufferRelatedStuffs();
            OnStartTouch?.Invoke();
        }
        if (held) Hold(pointer, input.ScreenWidth);
        if (up)
        {
            deltaSS = Vector3.Zero;
            deltaWorld = Vector3.Zero;
            InitBufferRelatedStuffs();
            OnEndTouch?.Invoke();
        }
    }

    private void Hold(Vector3 pointer, int screenWidth)
    {
        List<Vector3> world = worldDeltaList!;
        List<Vector3> screen = ssDeltaList!;
        deltaSS = pointer - lastPosSS;
        lastPosSS = pointer;
        Vector3 w = GetWorldPositionOfInput();
        deltaWorld = w - lastPos;
        lastPos = w;

        int size = world.Count;
        if (size > 0)
        {
            world[curID] = deltaWorld;
            screen[curID] = deltaSS;
            // Movement against the current drag is forgotten, so a turn shows at once.
            for (int i = 0; i < size; i++)
            {
                if (i == curID || Vector3.Dot(screen[i], deltaSS) >= 0f) continue;
                screen[i] = Vector3.Zero;
                world[i] = Vector3.Zero;
            }
            Vector3 sumWorld = Vector3.Zero, sumSS = Vector3.Zero;
            for (int i = 0; i < size; i++)
            {
                sumWorld += world[i];
                sumSS += screen[i];
            }
            // Buffered drags up to 0.5 % of the screen width count as a still finger.
            if (sumSS.Length() / screenWidth * 1000f > 5f)
            {
                smoothDeltaSS = sumSS / size;
                smoothDeltaWorld = sumWorld / size;
                curID = curID + 1 >= size ? 0 : curID + 1;
            }
            else
            {
                InitBufferRelatedStuffs();
            }
        }
        OnTouch?.Invoke();
    }
}
