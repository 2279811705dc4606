// Each test makes its own game client (an engine, and the run it keeps), so the tests of this assembly run in
// parallel. Tests that share something say so with a collection of their own.
