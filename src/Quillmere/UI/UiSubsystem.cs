namespace Quillmere.UI;

/// <summary>The components of this folder that layouts may name, and its static state.</summary>
public static class UiSubsystem
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<BasicUIManager>();
        registry.Register<Tip>();
        registry.Register<StateManager>();
        registry.Register<BondCard>();
        registry.Register<DailyCard>();
        registry.Register<AlbumPanel>();
        registry.Register<AlbumToasts>();
        registry.Register<NeedReminders>();
        // What the tip's clips call: the strip's end, the purchase chime and its caption.
        registry.Operation<Tip>(nameof(Tip.CloseTip), static t => t.CloseTip());
        registry.Operation<Tip>(nameof(Tip.AddSound), static t => t.AddSound());
        registry.Operation<Tip>(nameof(Tip.ShowText), static t => t.ShowText());
    }

    /// <summary>Clears every static field of this folder (Instance references, flags), as at a fresh start.</summary>
    public static void ResetStatics()
    {
        BasicUIManager.Instance = null;
        BasicUIManager.isUI = false;
        BasicUIManager.ShowWord = false;
        Tip.Instance = null;
        StateManager.Instance = null;
        DailyCard.Instance = null;
        AlbumPanel.Instance = null;
    }
}
