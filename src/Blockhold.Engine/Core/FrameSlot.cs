namespace Blockhold.Engine.Core;

/// <summary>
/// Every frame system's place in the frame, in the order they run: this list is the one statement of that
/// order (docs/frame.md explains it). A system names its slot when it joins the runtime; systems sharing a
/// slot run in the order they joined.
/// </summary>
public enum FrameSlot
{
    // ---- before frame steps, after input is read ----

    /// <summary>The stand-in ad network: its countdown, and the pointer kept free while an advert is up.</summary>
    AdNetwork,

    /// <summary>The physics world: bodies move a step of game time, then trigger volumes report.</summary>
    Physics,

    /// <summary>The UI event system: pointer events to widgets, and <c>Input.PointerOverUi</c> for the frame steps.</summary>
    UiEvents,

    /// <summary>Esc closes the panel on top, before any frame step can take it for pausing.</summary>
    Escape,

    /// <summary>The downloader: finished downloads hand over their results.</summary>
    Downloads,

    /// <summary>The file writer: finished writes hand over their outcomes.</summary>
    FileWrites,

    // ---- after late frame steps ----

    /// <summary>Tweens advance, so widgets stand where they will be drawn.</summary>
    Tweens,

    /// <summary>The UI lays out its canvases and refills the overlay draw list.</summary>
    UiLayout,

    /// <summary>Stored preferences write a change that has waited long enough.</summary>
    Preferences,

    /// <summary>The mixer hands the master volume, less while the window is in the background, to the sound device.</summary>
    Audio,
}
