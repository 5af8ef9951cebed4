// Shared test support; referenced by the test projects, holds no tests of its own.
