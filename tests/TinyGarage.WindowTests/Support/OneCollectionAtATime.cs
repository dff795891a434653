// The window tests run one collection at a time. They share one display, one audio configuration and native
// libraries (raylib and its GL driver, Xlib, Skia) that hold process-wide state: the test process crashed (exit
// code 139) in the host's window test when it opened its window while other collections ran beside it (seen in
// two of four full runs, never with the collections run alone). The game itself opens one window, once, on one
// thread; the headless tests still run in parallel.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
