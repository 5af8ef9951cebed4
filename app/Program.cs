/*
 * Hands the arguments to AppMain and returns its exit code.
 */
using Vantiro.App;

return AppMain.Run(args);
