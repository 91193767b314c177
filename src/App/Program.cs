/*
 * Passes the command-line arguments to AppMain.Run and returns its result as the exit code.
 */
using Trials.App;

return AppMain.Run(args);
