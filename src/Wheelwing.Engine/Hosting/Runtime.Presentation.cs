using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Hosting;

// What this engine shows and plays: each part is made on first use and hooks itself into the frame.
public sealed partial class Runtime
{
    private GuiContext? _gui;
    private UiSystem? _ui;
    private AudioMixer? _audio;
    private SceneGraphics? _graphics;

    /// <summary>The immediate-mode GUI's state and this frame's commands.</summary>
    public GuiContext Gui => _gui ??= new GuiContext(this);

    /// <summary>The retained UI: canvases, layout, click routing and its draw commands.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);

    /// <summary>Playing sounds and the audio backend.</summary>
    public AudioMixer Audio => _audio ??= new AudioMixer(this);

    /// <summary>Cameras, renderers, lights and the scene's sky and fog.</summary>
    public SceneGraphics Graphics => _graphics ??= new SceneGraphics(this);
}
