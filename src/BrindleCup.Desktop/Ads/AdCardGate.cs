using System.Numerics;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;

namespace BrindleCup.Desktop.Ads;

/// <summary>What the card keys (beyond the back key) did this frame.</summary>
public readonly record struct CardKeyState(bool CloseReleased, bool Held);

/// <summary>
/// Keys that close a card besides the back key: Enter and the gamepad's B in the window. Held reports any
/// card key still down, the back key included, so its release never reaches the game afterwards.
/// </summary>
public interface ICardKeys
{
    CardKeyState Read();
}

/// <summary>
/// Stands between the devices and the game while a house ad card is up. Every host calls
/// <see cref="Frame"/> once a frame after the network's clock moved on: while a card is up the devices are
/// read for the card alone (a click on its control, the back key, Enter or the gamepad's B close it once
/// the control shows) and the game stands still. The game reads its input through <see cref="Sample"/>,
/// which after a card hands on nothing until every pointer and key held during it has been let go, so no
/// press meant for the card lands on the screen beneath.
/// </summary>
public sealed class AdCardGate : IInputSource
{
    private readonly IInputSource devices;
    private readonly HouseAdNetwork network;
    private readonly ICardKeys? keys;
    private bool cardUp;
    private bool pressedOnControl;
    private bool heldDuringCard;
    private bool draining;
    private bool tookThisFrame;
    private Vector2 position;

    public AdCardGate(IInputSource devices, HouseAdNetwork network, ICardKeys? keys = null)
    {
        this.devices = devices;
        this.network = network;
        this.keys = keys;
    }

    /// <summary>
    /// The card's part of a frame on a screen of <paramref name="width"/> × <paramref name="height"/>
    /// pixels. True when the game must stand still this frame (a card holds it).
    /// </summary>
    public bool Frame(int width, int height)
    {
        tookThisFrame = false;
        if (network.Card is null)
        {
            // A video that ran to its end closed itself since the last frame.
            if (cardUp) EndCard();
            return false;
        }
        cardUp = true;
        tookThisFrame = true;
        var frame = devices.Sample();
        var k = keys?.Read() ?? default;
        position = frame.Position;
        bool ready = network.CanClose;
        var control = AdCardLayout.CloseControl(width, height);
        bool close = false;
        foreach (var e in frame.Events)
        {
            // A click: pressed on the showing control and let go on it.
            if (e.Kind == PointerEventKind.Down) pressedOnControl = ready && control.Contains(e.Position);
            else if (e.Kind == PointerEventKind.Up)
            {
                close |= pressedOnControl && ready && control.Contains(e.Position);
                pressedOnControl = false;
            }
        }
        if (ready && (frame.BackReleased || k.CloseReleased)) close = true;
        heldDuringCard = frame.PointerHeld || k.Held;
        if (close) network.PressClose();
        if (network.Card is null) EndCard();
        return network.PauseWhileShowing;
    }

    /// <summary>The game's input: nothing of a frame the card took, nor anything held over from it.</summary>
    public InputFrame Sample()
    {
        if (tookThisFrame)
        {
            tookThisFrame = false;
            return new InputFrame { Position = position };
        }
        var frame = devices.Sample();
        if (!draining) return frame;
        // This frame's events still belong to the card; once all is let go the next frame is the game's.
        if (!frame.PointerHeld && !(keys?.Read().Held ?? false)) draining = false;
        return new InputFrame { Position = frame.Position };
    }

    /// <summary>The card's close (or skip) control in canvas units while it shows, else null.</summary>
    public Rect? CloseControlOnCanvas(int width, int height) =>
        network.Card is not null && network.CanClose ? AdCardLayout.ToCanvas(AdCardLayout.CloseControl(width, height), width, height) : null;

    private void EndCard()
    {
        cardUp = false;
        pressedOnControl = false;
        draining = heldDuringCard;
    }
}
