/*
 * Passes the command line to BenchMain and returns its exit code.
 */
using Vantiro.Bench;

return BenchMain.Run(args);
