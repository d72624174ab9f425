using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Input;

/// <summary>
/// The touches of the frame. The backend (or a test) reports presses, moves and releases at any time;
/// they take effect at the next input poll. A touch that begins and ends between two polls still
/// reads as began in one frame and ended in the next, so a quick tap is never lost. An ended or
/// cancelled touch is listed for one frame, then dropped.
/// </summary>
public sealed class TouchInput : IFrameSystem
{
    private const int MaxTouches = 16;

    private readonly Slot[] slots = new Slot[MaxTouches];
    private readonly TouchPoint[] touches = new TouchPoint[MaxTouches];
    private int count;

    public TouchInput()
    {
        for (var i = 0; i < slots.Length; i++) slots[i].Id = -1;
    }

    /// <summary>Touches listed this frame, in the order they began.</summary>
    public int Count => count;

    public TouchPoint this[int index] => touches[index];

    /// <summary>The touch with this id in this frame, if it is listed.</summary>
    public bool TryGet(int id, out TouchPoint touch)
    {
        for (var i = 0; i < count; i++)
        {
            if (touches[i].Id != id) continue;
            touch = touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>A finger went down (or the mouse button was pressed) at a position.</summary>
    public void Press(int id, Vector2 position)
    {
        var s = Find(id, create: true);
        if (s < 0) return;
        ref var slot = ref slots[s];
        if (slot.PendingDown) return;
        slot.PendingDown = true;
        slot.PendingPress = true;
        slot.PendingDownPosition = position;
        slot.PendingPosition = position;
    }

    /// <summary>A finger that is down moved.</summary>
    public void Move(int id, Vector2 position)
    {
        var s = Find(id, create: false);
        if (s < 0 || !slots[s].PendingDown) return;
        slots[s].PendingPosition = position;
    }

    /// <summary>A finger was lifted.</summary>
    public void Release(int id, Vector2 position)
    {
        var s = Find(id, create: false);
        if (s < 0 || !slots[s].PendingDown) return;
        slots[s].PendingDown = false;
        slots[s].PendingRelease = true;
        slots[s].PendingPosition = position;
    }

    /// <summary>The system took a finger away (the window lost focus): it ends as cancelled.</summary>
    public void Cancel(int id)
    {
        var s = Find(id, create: false);
        if (s < 0 || !slots[s].PendingDown) return;
        slots[s].PendingDown = false;
        slots[s].PendingRelease = true;
        slots[s].PendingCancel = true;
    }

    public void CancelAll()
    {
        for (var i = 0; i < slots.Length; i++)
            if (slots[i].Id >= 0) Cancel(slots[i].Id);
    }

    /// <summary>The input poll: what was reported since the last poll becomes this frame's touches.</summary>
    public void Run()
    {
        count = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            ref var s = ref slots[i];
            if (s.Id < 0) continue;
            if (s.Listed && !s.Down)
            {
                // It ended last frame: gone now, unless a new press has come for the same id.
                s.Listed = false;
                if (!s.PendingPress)
                {
                    s.Id = -1;
                    continue;
                }
            }

            TouchStage state;
            var position = s.PendingPosition;
            if (s.PendingPress && !s.Listed)
            {
                // A tap that ended before this poll began where it was pressed.
                if (s.PendingRelease) position = s.PendingDownPosition;
                state = TouchStage.Pressed;
                s.Down = true;
                s.Listed = true;
                s.PendingPress = false;
                s.Delta = Vector2.Zero;
                s.Position = position;
                // A release that came before this poll is kept for the next one.
            }
            else if (s.PendingRelease)
            {
                state = s.PendingCancel ? TouchStage.Lost : TouchStage.Lifted;
                s.Down = false;
                s.PendingRelease = false;
                s.PendingCancel = false;
                s.Delta = position - s.Position;
                s.Position = position;
            }
            else if (s.Down)
            {
                s.Delta = position - s.Position;
                s.Position = position;
                state = s.Delta == Vector2.Zero ? TouchStage.Held : TouchStage.Dragged;
            }
            else
            {
                s.Id = -1;
                continue;
            }
            touches[count++] = new TouchPoint(s.Id, state, s.Position, s.Delta);
        }
    }

    private int Find(int id, bool create)
    {
        var free = -1;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Id == id) return i;
            if (slots[i].Id < 0 && free < 0) free = i;
        }
        if (!create) return -1;
        if (free < 0)
        {
            Log.Warning("More than {0} touches at once; touch {1} is ignored", MaxTouches, id);
            return -1;
        }
        slots[free] = new Slot { Id = id };
        return free;
    }

    private struct Slot
    {
        public int Id;
        public bool PendingDown;
        public bool PendingPress;
        public bool PendingRelease;
        public bool PendingCancel;
        public Vector2 PendingPosition;
        public Vector2 PendingDownPosition;
        public bool Down;
        public bool Listed;
        public Vector2 Position;
        public Vector2 Delta;
    }
}
