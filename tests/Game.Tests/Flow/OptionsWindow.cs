/*
 * Builds the inactive object tree around a Qorm_Options component: two page animators, the labels,
 * a volume slider and a full-screen toggle. The constructor assigns the references and listeners
 * while nothing has started, and Open then activates the root, which lets the component start with
 * its fields filled. A test puts its stored settings in place before it calls Open.
 */
using Engine.Core;
using Engine.UI;
using Game.Flow;

namespace Game.Tests.Flow;

/// <summary>An options window built in code with every label and control, created when <see cref="Open"/> runs.</summary>
internal sealed class OptionsWindow
{
    public OptionsWindow(World w, bool saveFullScreen = true)
    {
        // Inactive from the start, since a component added to an active object would run its
        // creation hook at once, before the fields below are assigned.
        Root = w.CreateObject("Options Window", active: false);
        Options = Root.AddComponent<Qorm_Options>();
        Options.SaveFullcreen = saveFullScreen;
        Options.Anim = FlowHost.Controller(w, "Window Anim", "page", parent: Root.Transform);
        SceneObject panel = w.CreateObject("Change Name Panel", active: false);
        panel.Transform.SetParent(Root.Transform, false);
        panel.AddComponent<Engine.UI.UiCanvasGroup>();
        Options.AnimCN = panel.AddComponent<Engine.Animation.AnimationController>();
        Options.AnimCN.ControllerName = "page";
        Options.PlayerNameText = FlowHost.Text(w, "Name", Root.Transform);
        Options.QualityText = FlowHost.Text(w, "Quality", Root.Transform);
        Options.AntiStropicText = FlowHost.Text(w, "Aniso", Root.Transform);
        Options.AntiAliasingText = FlowHost.Text(w, "AA", Root.Transform);
        Options.vSyncText = FlowHost.Text(w, "VSync", Root.Transform);
        Options.blendWeightsText = FlowHost.Text(w, "Blend", Root.Transform);
        Options.ResolutionText = FlowHost.Text(w, "Resolution", Root.Transform);
        SceneObject slider = w.CreateObject("Volume");
        slider.Transform.SetParent(Root.Transform, false);
        Options.VolumenSlider = slider.AddComponent<UiSlider>();
        // Subscribed before Open, so a change event raised while the window starts would also
        // reach Volumen; the toggle below is wired the same way.
        Options.VolumenSlider.ValueChanged.AddListener(v => Options.Volumen(v));
        SceneObject toggle = w.CreateObject("Full Screen");
        toggle.Transform.SetParent(Root.Transform, false);
        Options.FullScreenToggle = toggle.AddComponent<UiToggle>();
        Options.FullScreenToggle.ValueChanged.AddListener(b => Options.FullScreen(b));
    }

    public SceneObject Root { get; }

    public Qorm_Options Options { get; }

    /// <summary>Activates the window: its creation hook reads the store.</summary>
    public Qorm_Options Open()
    {
        Root.SetActive(true);
        return Options;
    }
}
