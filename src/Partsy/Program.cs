/*
 * Passes the arguments to ProgramMain.Run and exits with its code.
 */
using Partsy;
using Partsy.Engine.Hosting;

return ProgramMain.Run(args);
