using System.Numerics;
using Vantiro.Engine;

namespace Vantiro.Desktop.Automation;

/// <summary>Where a running script's actions go: the host's input queue, screenshots and quit.</summary>
public interface IScriptSink
{
    void PointerDown(Vector2 canvasPoint);
    void PointerMove(Vector2 canvasPoint);
    void PointerUp(Vector2 canvasPoint);
    void KeyDown(Key key);
    void KeyUp(Key key);
    void Type(string text);
    /// <summary>Saves the canvas as drawn at the end of this frame. Failures surface through <see cref="ScriptRunner.Fail"/>.</summary>
    void Shot(string path);
    void Quit();
    /// <summary>
    /// The canvas point to press for a name: the centre of the visible, clickable UI object named so or labelled so
    /// (see <see cref="Vantiro.Engine.UI.TapTargets"/>); null when there is none now.
    /// </summary>
    Vector2? FindTapTarget(string name);
}
