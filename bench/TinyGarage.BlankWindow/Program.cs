using TinyGarage.WindowBench;

// Opens a blank raylib window the way the game opens its own, draws one frame, says so and closes.
BlankWindow.FirstFrame();
