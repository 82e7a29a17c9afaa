/*
 * Hands the command line to DesktopMain and returns its exit code.
 */
using MergeLanes.Desktop;

return DesktopMain.Run(args);
