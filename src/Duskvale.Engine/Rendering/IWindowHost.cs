namespace Duskvale.Engine.Rendering;

/// <summary>What game code may ask of the window it runs in.</summary>
public interface IWindowHost
{
    /// <summary>Whether the window fills the screen (borderless).</summary>
    bool FullScreen { get; set; }

    /// <summary>Ends the program after the current frame.</summary>
    void Quit();
}
