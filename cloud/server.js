'use strict';
// Starts one server instance: accounts, documents and live queries on PostgreSQL. Everything it
// needs comes from the environment that scripts/cloud sets and from the keys file in the state
// folder; no key is passed on the command line or written to the log.
const fs = require('fs');
const path = require('path');
const { ParseServer } = require('parse-server');
const { definitions } = require('./schema');
const makeMailAdapter = require('./mail');

function env(name, fallback) {
  const value = process.env[name];
  if (value === undefined || value === '') {
    if (fallback === undefined) throw new Error(`${name} is not set`);
    return fallback;
  }
  return value;
}

function perMinute(name, fallback) {
  const n = Number(env(name, String(fallback)));
  return Number.isInteger(n) && n > 0 ? n : fallback;
}

async function main() {
  const state = env('QUORVANE_CLOUD_STATE');
  const port = Number(env('QUORVANE_CLOUD_PORT'));
  const host = '127.0.0.1';
  const keys = JSON.parse(fs.readFileSync(path.join(state, 'keys.json'), 'utf8'));
  const publicUrl = env('QUORVANE_CLOUD_PUBLIC_URL', `http://${host}:${port}/parse`);
  const redisPort = env('QUORVANE_CLOUD_REDIS_PORT', '');
  const redisUrl = redisPort ? `redis://:${encodeURIComponent(keys.redisPassword)}@127.0.0.1:${redisPort}` : '';
  const database = `postgres://quorvane:${encodeURIComponent(keys.databasePassword)}@127.0.0.1:${env('QUORVANE_CLOUD_PG_PORT')}/quorvane`;
  const minute = 60 * 1000;

  const options = {
    appId: keys.appId,
    masterKey: keys.masterKey,
    masterKeyIps: ['127.0.0.1', '::1'],
    appName: 'Quorvane',
    databaseURI: database,
    cloud: path.join(__dirname, 'cloud', 'main.js'),
    serverURL: `http://${host}:${port}/parse`,
    publicServerURL: publicUrl,
    port,
    host,
    mountPath: '/parse',
    logsFolder: path.join(state, 'logs'),
    logLevel: 'warn',
    allowClientClassCreation: false,
    enableAnonymousUsers: false,
    enforcePrivateUsers: true,
    verifyUserEmails: true,
    preventLoginWithUnverifiedEmail: false,
    emailVerifySuccessOnInvalidEmail: false,
    passwordPolicy: {
      validatorPattern: /^.{6,}$/su,
      validationError: 'Password must be at least 6 characters long.',
      resetPasswordSuccessOnInvalidEmail: false,
      resetTokenValidityDuration: 24 * 60 * 60,
    },
    emailAdapter: makeMailAdapter({
      outboxPath: path.join(state, 'outbox.jsonl'),
      smtpUrl: env('QUORVANE_SMTP_URL', ''),
      from: env('QUORVANE_MAIL_FROM', 'no-reply@localhost'),
    }),
    schema: { definitions, lockSchemas: true, strict: true, deleteExtraFields: false, recreateModifiedFields: false },
    rateLimit: [
      { requestPath: '/login', requestTimeWindow: minute, requestCount: perMinute('QUORVANE_CLOUD_SIGNIN_PER_MINUTE', 10), errorResponseMessage: 'Too many sign-in attempts.' },
      { requestPath: '/requestPasswordReset', requestTimeWindow: minute, requestCount: perMinute('QUORVANE_CLOUD_RESET_PER_MINUTE', 3), errorResponseMessage: 'Too many password reset requests.' },
      { requestPath: '/verificationEmailRequest', requestTimeWindow: minute, requestCount: perMinute('QUORVANE_CLOUD_RESET_PER_MINUTE', 3), errorResponseMessage: 'Too many verification requests.' },
    // The server listens on 127.0.0.1 only, so every client comes from there: without
    // includeInternalRequests the limiter would take them all for the server's own calls.
    ].map(limit => ({ ...limit, includeInternalRequests: true, ...(redisUrl ? { redisUrl } : {}) })),
    liveQuery: { classNames: ['UserDocument', 'Chart', 'CompChart'], ...(redisUrl ? { redisURL: redisUrl } : {}) },
    startLiveQueryServer: true,
    liveQueryServerOptions: redisUrl ? { redisURL: redisUrl } : undefined,
    verifyServerUrl: false,
  };

  const server = await ParseServer.startApp(options);
  // One document per owner and id, also when two requests create it at the same moment.
  const adapter = server.config.databaseController.adapter;
  for (const className of ['UserDocument', 'Chart', 'CompChart']) {
    await adapter.ensureUniqueness(className, null, ['owner', 'docId']);
  }
  process.stdout.write(`server listening on ${host}:${port}\n`);

  const stop = () => {
    server.handleShutdown().finally(() => process.exit(0));
    setTimeout(() => process.exit(0), 3000).unref();
  };
  process.on('SIGTERM', stop);
  process.on('SIGINT', stop);
}

main().catch(error => {
  process.stderr.write(`server failed to start: ${error && error.message ? error.message : error}\n`);
  process.exit(1);
});
