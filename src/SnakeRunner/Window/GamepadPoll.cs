namespace SnakeRunner.Window;

/// <summary>What one input poll saw of the first gamepad: whether there is one, the left stick's x and the buttons the game uses.</summary>
public readonly record struct GamepadPoll(bool Available, float StickX, bool PadLeft, bool PadRight, bool A, bool Start,
    bool B = false, bool PadUp = false, bool PadDown = false);
